using System.Numerics;
using Oskerfell.Engine.Widgets;
using Raylib_cs;

namespace Oskerfell.Engine.Desktop;

/// <summary>
/// One font resource drawn from one or more files. Each file is rasterised on first need with every
/// character the game can show, so a language that never needs a fallback never pays for it. Text
/// drawn well above the atlas height (titles in a large window) comes from a second, larger atlas that
/// holds only the characters drawn that big, so it stays sharp without rasterising every character twice.
/// Widths always come from the standard atlas, so layout does not depend on the window.
/// </summary>
public sealed class FontFace : ITextMetrics, IDisposable
{
    /// <summary>Pixel height the atlases are rasterised at; text is drawn scaled from it.</summary>
    public const int AtlasSize = FontMetricsFile.RasterSize;

    /// <summary>Pixel height of the atlas for large text.</summary>
    public const int LargeAtlasSize = AtlasSize * 2;

    /// <summary>Text drawn taller than this, in pixels, uses the large atlas.</summary>
    private const float LargeTextSize = AtlasSize * 1.2f;

    private readonly string[] _files;
    private readonly int[] _codepoints;
    private readonly Font?[] _fonts;
    private readonly Dictionary<int, int> _fileOfCodepoint = new();
    private readonly Font?[] _largeFonts;
    private readonly HashSet<int>[] _largeCodepoints;
    private readonly bool[] _largeStale;

    internal FontFace(string[] files, int[] codepoints)
    {
        _files = files;
        _codepoints = codepoints;
        _fonts = new Font?[Math.Max(1, files.Length)];
        _largeFonts = new Font?[files.Length];
        // Raylib sizes an atlas from its glyph count; a handful of big glyphs gets too small a sheet and
        // loses some, so every large atlas starts with the printable ASCII characters.
        _largeCodepoints = files.Select(_ => Enumerable.Range(0x20, 0x5F).ToHashSet()).ToArray();
        _largeStale = new bool[files.Length];
    }

    public int FileCount => _files.Length;

    /// <summary>Width of <paramref name="text"/> at <paramref name="size"/> pixels, on one line.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        var width = 0f;
        for (var i = 0; i < text.Length; i++) width += Advance(ReadCodepoint(text, ref i), size);
        return width;
    }

    /// <summary>Draws one line of text with its top-left corner at <paramref name="position"/>.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Color color)
    {
        var large = size > LargeTextSize && _files.Length > 0;
        if (large) NoteLargeText(text);
        var x = position.X;
        for (var i = 0; i < text.Length; i++)
        {
            var codepoint = ReadCodepoint(text, ref i);
            if (codepoint != ' ')
            {
                var font = large ? LargeFontAt(FileOf(codepoint)) : FontFor(codepoint);
                Raylib.DrawTextCodepoint(font, codepoint, new Vector2(x, position.Y), size, color);
            }
            x += Advance(codepoint, size);
        }
    }

    /// <summary>Adds the characters of a large line to the large atlases, which are rebuilt before their next use.</summary>
    private void NoteLargeText(ReadOnlySpan<char> text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var codepoint = ReadCodepoint(text, ref i);
            var file = FileOf(codepoint);
            if (_largeCodepoints[file].Add(codepoint)) _largeStale[file] = true;
        }
    }

    private Font LargeFontAt(int index)
    {
        if (!_largeStale[index] && _largeFonts[index] is { } loaded) return loaded;
        if (_largeFonts[index] is { } old) Raylib.UnloadFont(old);
        var codepoints = _largeCodepoints[index].ToArray();
        var font = Raylib.LoadFontEx(_files[index], LargeAtlasSize, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _largeFonts[index] = font;
        _largeStale[index] = false;
        return font;
    }

    private float Advance(int codepoint, float size)
    {
        var font = FontFor(codepoint);
        var glyph = Raylib.GetGlyphIndex(font, codepoint);
        unsafe
        {
            var advance = font.Glyphs[glyph].AdvanceX;
            if (advance == 0) advance = (int)font.Recs[glyph].Width;
            return advance * size / font.BaseSize + size * TextLayout.LetterSpacing;
        }
    }

    private Font FontFor(int codepoint) => FontAt(FileOf(codepoint));

    /// <summary>Index of the first file that has the character (the first file when none has it).</summary>
    private int FileOf(int codepoint)
    {
        if (!_fileOfCodepoint.TryGetValue(codepoint, out var index))
        {
            index = 0;
            for (var f = 0; f < _files.Length; f++)
            {
                if (!Has(FontAt(f), codepoint)) continue;
                index = f;
                break;
            }
            _fileOfCodepoint[codepoint] = index;
        }
        return index;
    }

    private Font FontAt(int index)
    {
        if (_fonts[index] is { } loaded) return loaded;
        Font font;
        if (_files.Length == 0)
        {
            font = Raylib.GetFontDefault();
        }
        else
        {
            font = Raylib.LoadFontEx(_files[index], AtlasSize, _codepoints, _codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        _fonts[index] = font;
        return font;
    }

    private static bool Has(Font font, int codepoint)
    {
        var glyph = Raylib.GetGlyphIndex(font, codepoint);
        unsafe
        {
            // A character the file lacks is rasterised as an empty box with no advance.
            return font.Glyphs[glyph].Value == codepoint && (font.Glyphs[glyph].AdvanceX > 0 || codepoint == ' ');
        }
    }

    private static int ReadCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            var cp = char.ConvertToUtf32(text[i], text[i + 1]);
            i++;
            return cp;
        }
        return text[i];
    }

    public void Dispose()
    {
        if (_files.Length == 0) return;
        foreach (var font in _fonts.Concat(_largeFonts))
            if (font is { } f) Raylib.UnloadFont(f);
    }
}
