using Oskerfell.Engine.Widgets;

namespace Oskerfell.Engine.Desktop;

/// <summary>
/// Fonts by resource path: "Fonts/punk kid" is assets/Fonts/punk kid.ttf (or .otf). A resource may
/// have regional variants beside it ("Fonts/NotoSansUI-Bold-ja.otf"); the one named by
/// <see cref="FontSettings.Variant"/> is drawn with first, and the other files fill in any
/// character it lacks.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    private readonly string _assetsFolder;
    private readonly Dictionary<(string Path, string Variant), FontFace> _faces = new();
    private readonly int[] _codepoints;

    public FontLibrary(string assetsFolder, IEnumerable<int> codepoints)
    {
        _assetsFolder = assetsFolder;
        _codepoints = codepoints.Distinct().Order().ToArray();
    }

    /// <summary>The font for a resource path in the current variant; raylib's own font when no file is found.</summary>
    public FontFace Get(string resourcePath)
    {
        var key = (resourcePath, FontSettings.Variant);
        if (_faces.TryGetValue(key, out var face)) return face;
        face = new FontFace(FilesOf(resourcePath, FontSettings.Variant), _codepoints);
        if (face.FileCount == 0) Log.Log.Warning($"Font {resourcePath} not found under {_assetsFolder}; using the built-in font.");
        _faces[key] = face;
        return face;
    }

    /// <summary>The files of a resource, the preferred variant first, then the base file, then the other variants.</summary>
    private string[] FilesOf(string resourcePath, string variant)
    {
        var folder = Path.Combine(_assetsFolder, Path.GetDirectoryName(resourcePath) ?? string.Empty);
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

    public void Dispose()
    {
        foreach (var face in _faces.Values) face.Dispose();
        _faces.Clear();
    }
}
