namespace Oskerfell.Engine.Widgets;

/// <summary>
/// Where a font resource lives: "Fonts/punk kid" is assets/Fonts/punk kid.ttf (or .otf). A resource may
/// have regional variants beside it ("Fonts/NotoSansUI-Bold-ja.otf"); the one named by the variant comes
/// first, then the base file, then the other variants, so each fills in characters the earlier ones lack.
/// </summary>
public static class FontFiles
{
    /// <summary>The files of <paramref name="resourcePath"/> under <paramref name="assetsFolder"/> in drawing order; empty when there are none.</summary>
    public static string[] Resolve(string assetsFolder, string resourcePath, string variant)
    {
        var folder = Path.Combine(assetsFolder, Path.GetDirectoryName(resourcePath) ?? string.Empty);
        var stem = Path.GetFileName(resourcePath);
        if (!Directory.Exists(folder)) return [];
        return Directory.GetFiles(folder)
            .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
            .Select(f => (File: f, Name: Path.GetFileNameWithoutExtension(f)))
            .Where(f => f.Name == stem || f.Name.StartsWith(stem + "-", StringComparison.Ordinal))
            .OrderBy(f => variant.Length > 0 && f.Name == $"{stem}-{variant}" ? 0 : f.Name == stem ? 1 : 2)
            .ThenBy(f => f.Name, StringComparer.Ordinal)
            .Select(f => f.File)
            .ToArray();
    }
}
