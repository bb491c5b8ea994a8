using System.Numerics;
using Oskerfell.Engine.Widgets;
using Raylib_cs;

namespace Oskerfell.Engine.Desktop;

/// <summary>
/// One font resource drawn from one or more files, each with the atlases it shares with every other
/// resource drawing from it (see <see cref="FontFileAtlases"/>). Text drawn well above the atlas height
/// (titles in a large window) comes from the file's large atlas, so it stays sharp. Widths always come
/// from the standard atlas, so layout does not depend on the window.
/// </summary>
public sealed class FontFace : ITextMetrics
{
    /// <summary>Pixel height the atlases are rasterised at; text is drawn scaled from it.</summary>
    public const int AtlasSize = FontFileAtlases.StandardSize;

    /// <summary>Text drawn taller than this, in pixels, uses the large atlas.</summary>
    private const float LargeTextSize = AtlasSize * 1.2f;

    private readonly FontFileAtlases[] _files;
    private readonly Dictionary<int, int> _fileOfCodepoint = new();

    internal FontFace(FontFileAtlases[] files) => _files = files;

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
        var large = size > LargeTextSize && _files.Length > 0 && LargeAtlasesHold(text);
        var x = position.X;
        for (var i = 0; i < text.Length; i++)
        {
            var codepoint = ReadCodepoint(text, ref i);
            if (codepoint != ' ')
            {
                var font = large ? _files[FileOf(codepoint)].Large!.Value : FontFor(codepoint);
                Raylib.DrawTextCodepoint(font, codepoint, new Vector2(x, position.Y), size, color);
            }
            x += Advance(codepoint, size);
        }
    }

    /// <summary>
    /// Asks for the characters of a large line in the large atlases, and whether those atlases hold them
    /// all yet; until they do, the line is drawn from the standard atlas rather than waiting.
    /// </summary>
    private bool LargeAtlasesHold(ReadOnlySpan<char> text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var codepoint = ReadCodepoint(text, ref i);
            _files[FileOf(codepoint)].NoteLarge(codepoint);
        }
        var held = true;
        for (var i = 0; i < text.Length; i++) held &= _files[FileOf(ReadCodepoint(text, ref i))].Large is not null;
        return held;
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

    private Font FontAt(int index) => _files.Length == 0 ? Raylib.GetFontDefault() : _files[index].Standard;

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
}
