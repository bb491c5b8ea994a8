using Oskerfell.Engine.Widgets;

namespace Oskerfell.Engine.Desktop;

/// <summary>
/// Fonts by resource path (see <see cref="FontFiles"/>), rasterised for drawing; the variant named (see
/// <see cref="FontSettings.Variant"/>) is drawn with first, and the other files fill in any character it lacks.
/// </summary>
public sealed class FontLibrary : IFontMetricsSource, IDisposable
{
    private readonly string _assetsFolder;
    private readonly Dictionary<(string Path, string Variant), FontFace> _faces = new();
    private readonly int[] _codepoints;

    public FontLibrary(string assetsFolder, IEnumerable<int> codepoints)
    {
        _assetsFolder = assetsFolder;
        _codepoints = codepoints.Distinct().Order().ToArray();
    }

    /// <summary>The font for a resource path in <paramref name="variant"/>; raylib's own font when no file is found.</summary>
    public FontFace Get(string resourcePath, string variant)
    {
        var key = (resourcePath, variant);
        if (_faces.TryGetValue(key, out var face)) return face;
        face = new FontFace(FontFiles.Resolve(_assetsFolder, resourcePath, variant), _codepoints);
        if (face.FileCount == 0) Log.Log.Warning($"Font {resourcePath} not found under {_assetsFolder}; using the built-in font.");
        _faces[key] = face;
        return face;
    }

    public ITextMetrics MetricsFor(string fontPath, string variant) => Get(fontPath, variant);

    public void Dispose()
    {
        foreach (var face in _faces.Values) face.Dispose();
        _faces.Clear();
    }
}
