namespace Oskerfell.Engine.Widgets;

/// <summary>Widths of text in a font, as the drawing backend measures them.</summary>
public interface ITextMetrics
{
    /// <summary>Width in pixels of <paramref name="text"/> on one line at a line height of <paramref name="size"/> pixels.</summary>
    float Measure(ReadOnlySpan<char> text, float size);
}
