using Raylib_cs;

namespace Oskerfell.Engine.Desktop;

/// <summary>
/// Fonts by resource path ("Fonts/punk kid" → assets/Fonts/punk kid.ttf or .otf), rasterised once
/// with every character the game can show. A resource may name several files ("Fonts/NotoSansUI-Bold"
/// also takes NotoSansUI-Bold-ja.otf and its siblings); each character is drawn from the first file
/// that has it.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    /// <summary>Pixel height the atlases are rasterised at; text is drawn scaled from it.</summary>
    public const int AtlasSize = 72;

    private readonly string _assetsFolder;
    private readonly Dictionary<string, FontFace> _faces = new(StringComparer.Ordinal);
    private int[] _codepoints;

    public FontLibrary(string assetsFolder, IEnumerable<int> codepoints)
    {
        _assetsFolder = assetsFolder;
        _codepoints = codepoints.Distinct().Order().ToArray();
    }

    /// <summary>The font for a resource path; the default font of raylib when no file is found.</summary>
    public FontFace Get(string resourcePath)
    {
        if (_faces.TryGetValue(resourcePath, out var face)) return face;
        face = Load(resourcePath);
        _faces[resourcePath] = face;
        return face;
    }

    private FontFace Load(string resourcePath)
    {
        var folder = Path.Combine(_assetsFolder, Path.GetDirectoryName(resourcePath) ?? string.Empty);
        var stem = Path.GetFileName(resourcePath);
        var files = Directory.Exists(folder)
            ? Directory.GetFiles(folder)
                .Where(f => (f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                    && (Path.GetFileNameWithoutExtension(f) == stem || Path.GetFileNameWithoutExtension(f).StartsWith(stem + "-", StringComparison.Ordinal)))
                .OrderBy(f => Path.GetFileNameWithoutExtension(f).Length)
                .ThenBy(f => f, StringComparer.Ordinal)
                .ToArray()
            : [];
        if (files.Length == 0)
        {
            Log.Log.Warning($"Font {resourcePath} not found under {_assetsFolder}; using the built-in font.");
            return new FontFace([Raylib.GetFontDefault()], owned: false);
        }
        var fonts = new List<Font>();
        foreach (var file in files)
        {
            var font = Raylib.LoadFontEx(file, AtlasSize, _codepoints, _codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            fonts.Add(font);
        }
        return new FontFace(fonts.ToArray(), owned: true);
    }

    public void Dispose()
    {
        foreach (var face in _faces.Values) face.Dispose();
        _faces.Clear();
    }
}
