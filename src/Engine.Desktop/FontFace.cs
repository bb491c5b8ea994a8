using System.Numerics;
using Raylib_cs;

namespace Oskerfell.Engine.Desktop;

/// <summary>One font resource: one or more raylib fonts that together cover the game's characters.</summary>
public sealed class FontFace : Oskerfell.Engine.Widgets.ITextMetrics, IDisposable
{
    private readonly Font[] _fonts;
    private readonly bool _owned;
    private readonly Dictionary<int, int> _fontOfCodepoint = new();

    internal FontFace(Font[] fonts, bool owned)
    {
        _fonts = fonts;
        _owned = owned;
    }

    /// <summary>Whether any of the files has a real glyph for <paramref name="codepoint"/>.</summary>
    public bool HasGlyph(int codepoint) => FontIndexOf(codepoint) >= 0;

    /// <summary>Width of <paramref name="text"/> at <paramref name="size"/> pixels, on one line.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var codepoint = ReadCodepoint(text, ref i);
            width += Advance(codepoint, size);
        }
        return width;
    }

    /// <summary>Draws one line of text with its top-left corner at <paramref name="position"/>.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Color color)
    {
        var x = position.X;
        for (var i = 0; i < text.Length; i++)
        {
            var codepoint = ReadCodepoint(text, ref i);
            var index = Math.Max(0, FontIndexOf(codepoint));
            var font = _fonts[index];
            if (codepoint != ' ') Raylib.DrawTextCodepoint(font, codepoint, new Vector2(x, position.Y), size, color);
            x += Advance(codepoint, size);
        }
    }

    private float Advance(int codepoint, float size)
    {
        var index = Math.Max(0, FontIndexOf(codepoint));
        var font = _fonts[index];
        var glyph = Raylib.GetGlyphIndex(font, codepoint);
        unsafe
        {
            var info = font.Glyphs[glyph];
            var advance = info.AdvanceX != 0 ? info.AdvanceX : font.Recs[glyph].Width;
            return advance * size / font.BaseSize + size * 0.02f;
        }
    }

    private int FontIndexOf(int codepoint)
    {
        if (_fontOfCodepoint.TryGetValue(codepoint, out var cached)) return cached;
        var found = -1;
        for (var f = 0; f < _fonts.Length && found < 0; f++)
        {
            var font = _fonts[f];
            var glyph = Raylib.GetGlyphIndex(font, codepoint);
            unsafe
            {
                if (font.Glyphs[glyph].Value == codepoint) found = f;
            }
        }
        _fontOfCodepoint[codepoint] = found;
        return found;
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
        if (!_owned) return;
        foreach (var font in _fonts) Raylib.UnloadFont(font);
    }
}
