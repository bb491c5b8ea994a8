using System.Numerics;
using Oskerfell.Engine.Widgets;
using Raylib_cs;

namespace Oskerfell.Engine.Desktop;

/// <summary>
/// One font resource drawn from one or more files. Each file is rasterised on first need with every
/// character the game can show, so a language that never needs a fallback never pays for it.
/// </summary>
public sealed class FontFace : ITextMetrics, IDisposable
{
    /// <summary>Pixel height the atlases are rasterised at; text is drawn scaled from it.</summary>
    public const int AtlasSize = 72;

    private readonly string[] _files;
    private readonly int[] _codepoints;
    private readonly Font?[] _fonts;
    private readonly Dictionary<int, int> _fileOfCodepoint = new();

    internal FontFace(string[] files, int[] codepoints)
    {
        _files = files;
        _codepoints = codepoints;
        _fonts = new Font?[Math.Max(1, files.Length)];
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
        var x = position.X;
        for (var i = 0; i < text.Length; i++)
        {
            var codepoint = ReadCodepoint(text, ref i);
            if (codepoint != ' ') Raylib.DrawTextCodepoint(FontFor(codepoint), codepoint, new Vector2(x, position.Y), size, color);
            x += Advance(codepoint, size);
        }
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

    private Font FontFor(int codepoint)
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
        return FontAt(index);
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
        foreach (var font in _fonts)
            if (font is { } f) Raylib.UnloadFont(f);
    }
}
