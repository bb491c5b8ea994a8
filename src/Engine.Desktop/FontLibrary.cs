using Oskerfell.Engine.Widgets;

namespace Oskerfell.Engine.Desktop;

/// <summary>
/// Fonts by resource path (see <see cref="FontFiles"/>), rasterised for drawing; the variant named (see
/// <see cref="FontSettings.Variant"/>) is drawn with first, and the other files fill in any character it lacks.
/// A file's atlases are made on worker threads from the moment the file is first named, by
/// <see cref="Prepare"/> or a first draw, and are shared by every resource and variant drawing from it.
/// </summary>
public sealed class FontLibrary : IFontMetricsSource, IDisposable
{
    private readonly string _assetsFolder;
    private readonly Dictionary<(string Path, string Variant), FontFace> _faces = new();
    private readonly Dictionary<string, FontFileAtlases> _files = new();
    private readonly int[] _codepoints;

    public FontLibrary(string assetsFolder, IEnumerable<int> codepoints)
    {
        _assetsFolder = assetsFolder;
        _codepoints = codepoints.Distinct().Order().ToArray();
    }

    /// <summary>
    /// Starts rasterising every file of a resource, in all its variants, so the screens that show it later
    /// find its atlases made; call it for the fonts the game draws, as early as possible. Of the large
    /// atlases only the base file's is made ahead: the regional files draw only their own scripts, and
    /// those large only in their own languages.
    /// </summary>
    public void Prepare(string resourcePath)
    {
        var files = FontFiles.Resolve(_assetsFolder, resourcePath, string.Empty);
        for (var i = 0; i < files.Length; i++) AtlasesOf(files[i], largeAhead: i == 0);
    }

    /// <summary>
    /// Uploads at most one rasterised atlas that nothing has drawn from yet, so the screens that need the
    /// other fonts later (the language list's scripts, a fallback file) find them up; call once a frame,
    /// after the frame's text.
    /// </summary>
    public void UploadAhead()
    {
        foreach (var atlases in _files.Values)
            if (atlases.UploadOneReady()) return;
    }

    /// <summary>The font for a resource path in <paramref name="variant"/>; raylib's own font when no file is found.</summary>
    public FontFace Get(string resourcePath, string variant)
    {
        var key = (resourcePath, variant);
        if (_faces.TryGetValue(key, out var face)) return face;
        var files = FontFiles.Resolve(_assetsFolder, resourcePath, variant);
        if (files.Length == 0) Log.Log.Warning($"Font {resourcePath} not found under {_assetsFolder}; using the built-in font.");
        face = new FontFace(files.Select((file, i) => AtlasesOf(file, largeAhead: i == 0)).ToArray());
        _faces[key] = face;
        return face;
    }

    public ITextMetrics MetricsFor(string fontPath, string variant) => Get(fontPath, variant);

    private FontFileAtlases AtlasesOf(string file, bool largeAhead)
    {
        if (!_files.TryGetValue(file, out var atlases))
        {
            atlases = new FontFileAtlases(file, _codepoints, largeAhead);
            _files[file] = atlases;
        }
        return atlases;
    }

    public void Dispose()
    {
        foreach (var atlases in _files.Values) atlases.Dispose();
        _files.Clear();
        _faces.Clear();
    }
}
