namespace Oskerfell.Engine.Widgets;

/// <summary>Text metrics by font resource path read from the font files themselves, for running without a window.</summary>
public sealed class FontMetricsLibrary : IFontMetricsSource
{
    private readonly string _assetsFolder;
    // One library may serve several games at once (tests side by side), each in its own variant.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(string Path, string Variant), FontMetricsFile> _fonts = new();

    /// <param name="assetsFolder">The folder font resource paths are relative to (the packaged assets).</param>
    public FontMetricsLibrary(string assetsFolder) => _assetsFolder = assetsFolder;

    /// <summary>The metrics of a font resource in <paramref name="variant"/> (see <see cref="FontSettings.Variant"/>).</summary>
    /// <exception cref="FileNotFoundException">No file of the resource exists.</exception>
    public ITextMetrics MetricsFor(string fontPath, string variant)
    {
        var key = (fontPath, variant);
        if (_fonts.TryGetValue(key, out var font)) return font;
        var files = FontFiles.Resolve(_assetsFolder, fontPath, variant);
        if (files.Length == 0) throw new FileNotFoundException($"Font {fontPath} not found under {_assetsFolder}.");
        return _fonts.GetOrAdd(key, FontMetricsFile.Load(files));
    }
}
