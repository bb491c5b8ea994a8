namespace Oskerfell.Engine.Widgets;

/// <summary>The lines a label's text breaks into and the size they are drawn at.</summary>
public sealed class TextLayout
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineSpacing = 1.15f;

    /// <summary>Extra space after every character, as a fraction of the font size; loose tracking reads better in the display face.</summary>
    public const float LetterSpacing = 0.02f;

    private TextLayout(IReadOnlyList<string> lines, float size, bool fits)
    {
        Lines = lines;
        Size = size;
        Fits = fits;
    }

    public IReadOnlyList<string> Lines { get; }

    /// <summary>Font size in the same pixels as the box, after any shrinking.</summary>
    public float Size { get; }

    /// <summary>Whether the text fits the box at <see cref="Size"/>.</summary>
    public bool Fits { get; }

    /// <summary>
    /// Lays <paramref name="text"/> out in a box: explicit line breaks always, wrapping when asked,
    /// and when allowed the size shrinks in steps down to half until everything fits.
    /// </summary>
    public static TextLayout Arrange(ITextMetrics metrics, string text, float size, float boxWidth, float boxHeight, bool wrap, bool shrinkToFit)
    {
        var minimum = shrinkToFit ? size * 0.5f : size;
        var current = size;
        while (true)
        {
            var lines = Break(metrics, text, current, boxWidth, wrap);
            var fits = FitsBox(metrics, lines, current, boxWidth, boxHeight);
            if (fits || current <= minimum) return new TextLayout(lines, current, fits);
            current = MathF.Max(minimum, current * 0.92f);
        }
    }

    private static bool FitsBox(ITextMetrics metrics, List<string> lines, float size, float width, float height)
    {
        if (lines.Count * size * LineSpacing > height + 0.5f && lines.Count > 1) return false;
        if (size > height * 1.05f + 0.5f) return false;
        foreach (var line in lines)
            if (metrics.Measure(line, size) > width + 0.5f) return false;
        return true;
    }

    private static List<string> Break(ITextMetrics metrics, string text, float size, float width, bool wrap)
    {
        var result = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || metrics.Measure(paragraph, size) <= width)
            {
                result.Add(paragraph);
                continue;
            }
            var line = new System.Text.StringBuilder();
            foreach (var token in Tokens(paragraph))
            {
                var candidate = line.ToString() + token;
                if (line.Length > 0 && metrics.Measure(candidate.TrimEnd(), size) > width)
                {
                    result.Add(line.ToString().TrimEnd());
                    line.Clear();
                    line.Append(token.TrimStart());
                }
                else
                {
                    line.Append(token);
                }
            }
            if (line.Length > 0) result.Add(line.ToString().TrimEnd());
        }
        return result;
    }

    // Closing punctuation, small kana and the like never begin a line, and opening brackets never end
    // one, as Japanese and Chinese typesetting has it; they stay with the character beside them.
    private const string NoLineStart = "、。，．：；？！）」』】〉》〕］｝〟’”ー…‥・ゝゞ々ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ,.:;?!)]}%";
    private const string NoLineEnd = "（「『【〈《〔［｛〝‘“([{";

    /// <summary>
    /// Words with their trailing space; characters of scripts written without spaces stand alone, except
    /// that a mark that may not begin a line joins the one before it and one that may not end a line joins the next.
    /// </summary>
    private static List<string> Tokens(string paragraph)
    {
        var tokens = new List<string>();
        foreach (var token in RawTokens(paragraph))
        {
            if (tokens.Count > 0 && (NoLineStart.Contains(token[0]) || NoLineEnd.Contains(tokens[^1][^1]))) tokens[^1] += token;
            else tokens.Add(token);
        }
        return tokens;
    }

    private static IEnumerable<string> RawTokens(string paragraph)
    {
        var word = new System.Text.StringBuilder();
        foreach (var ch in paragraph)
        {
            if (IsBreakAnywhere(ch))
            {
                if (word.Length > 0) yield return word.ToString();
                word.Clear();
                yield return ch.ToString();
                continue;
            }
            word.Append(ch);
            if (ch == ' ')
            {
                yield return word.ToString();
                word.Clear();
            }
        }
        if (word.Length > 0) yield return word.ToString();
    }

    private static bool IsBreakAnywhere(char ch) =>
        ch is >= '\u3000' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uFF00' and <= '\uFFEF';
}
