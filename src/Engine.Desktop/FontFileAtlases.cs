using Raylib_cs;

namespace Oskerfell.Engine.Desktop;

/// <summary>
/// The atlases of one font file, shared by every font resource and variant that draws from it. The
/// standard atlas holds every character the game can show; it is rasterised on a worker from the moment
/// the file is first named, so a screen that needs it later only uploads it. The large atlas, for big
/// text, holds only the characters drawn that big; when new ones turn up it is made again on a worker
/// while the old one stays in use, and text it cannot yet show is drawn scaled from the standard atlas.
/// </summary>
internal sealed class FontFileAtlases : IDisposable
{
    /// <summary>Pixel height the standard atlas is rasterised at; text is drawn scaled from it.</summary>
    public const int StandardSize = Engine.Widgets.FontMetricsFile.RasterSize;

    /// <summary>Pixel height of the atlas for large text.</summary>
    public const int LargeSize = StandardSize * 2;

    private readonly string _file;
    private FontAtlas? _standardMaking;
    private Font? _standard;
    // Raylib sizes an atlas from its glyph count; a handful of big glyphs gets too small a sheet and
    // loses some, so the large atlas always holds the printable ASCII characters.
    private readonly HashSet<int> _largeCodepoints = Enumerable.Range(0x20, 0x5F).ToHashSet();
    private FontAtlas? _largeMaking;
    private Font? _large;
    private bool _largeStale;

    /// <param name="largeAhead">Whether to make the large atlas now rather than at the first large text.</param>
    public FontFileAtlases(string file, int[] codepoints, bool largeAhead)
    {
        _file = file;
        _standardMaking = new FontAtlas(file, StandardSize, codepoints);
        if (largeAhead) _largeMaking = new FontAtlas(file, LargeSize, _largeCodepoints.Order().ToArray());
        else _largeStale = true;
    }

    /// <summary>The standard font, uploaded on first use (which waits for its worker only if it is still rasterising).</summary>
    public Font Standard
    {
        get
        {
            if (_standard is { } font) return font;
            font = _standardMaking!.Take();
            _standardMaking = null;
            _standard = font;
            return font;
        }
    }

    /// <summary>Uploads one atlas whose worker has finished, if there is one; whether it did.</summary>
    public bool UploadOneReady()
    {
        if (_standard is null && _standardMaking!.IsReady)
        {
            _ = Standard;
            return true;
        }
        if (_largeMaking is not { IsReady: true }) return false;
        _ = Large;
        return true;
    }

    /// <summary>Asks for <paramref name="codepoint"/> in the large atlas from now on.</summary>
    public void NoteLarge(int codepoint)
    {
        if (_largeCodepoints.Add(codepoint)) _largeStale = true;
    }

    /// <summary>The large font once its atlas holds every character noted so far; null while that atlas is being made.</summary>
    public Font? Large
    {
        get
        {
            if (_largeMaking is { IsReady: true } made)
            {
                // Text drawn from the old atlas may still wait in raylib's batch: draw it before the texture goes.
                Rlgl.DrawRenderBatchActive();
                if (_large is { } old) Raylib.UnloadFont(old);
                _large = made.Take();
                _largeMaking = null;
            }
            if (_largeStale && _largeMaking is null)
            {
                _largeMaking = new FontAtlas(_file, LargeSize, _largeCodepoints.Order().ToArray());
                _largeStale = false;
            }
            return _largeMaking is null ? _large : null;
        }
    }

    public void Dispose()
    {
        _standardMaking?.Dispose();
        _largeMaking?.Dispose();
        if (_standard is { } standard) Raylib.UnloadFont(standard);
        if (_large is { } large) Raylib.UnloadFont(large);
    }
}
