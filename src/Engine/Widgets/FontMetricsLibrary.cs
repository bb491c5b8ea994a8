namespace Oskerfell.Engine.Widgets;

/// <summary>Text metrics by font resource path read from the font files themselves, for running without a window.</summary>
public sealed class FontMetricsLibrary : IFontMetricsSource
{
    private readonly string _assetsFolder;
    private readonly Dictionary<(string Path, string Variant), FontMetricsFile> _fonts = new();

    /// <param name="assetsFolder">The folder font resource paths are relative to (the packaged assets).</param>
    public FontMetricsLibrary(string assetsFolder) => _assetsFolder = assetsFolder;

    /// <summary>The metrics of a font resource in the current <see cref="FontSettings.Variant"/>.</summary>
    /// <exception cref="FileNotFoundException">No file of the resource exists.</exception>
    public ITextMetrics MetricsFor(string fontPath)
    {
        var key = (fontPath, FontSettings.Variant);
        if (_fonts.TryGetValue(key, out var font)) return font;
        var files = FontFiles.Resolve(_assetsFolder, fontPath, FontSettings.Variant);
        if (files.Length == 0) throw new FileNotFoundException($"Font {fontPath} not found under {_assetsFolder}.");
        font = FontMetricsFile.Load(files);
        _fonts[key] = font;
        return font;
    }
}
