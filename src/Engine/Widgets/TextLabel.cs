namespace Oskerfell.Engine.Widgets;

/// <summary>A text in a box: font by resource path, size in reference pixels, alignment and wrapping.</summary>
public sealed class TextLabel : Widget
{
    public const string DefaultFont = "Fonts/NotoSansUI-Bold";

    /// <summary>Labels let presses through to what lies under them unless told otherwise.</summary>
    public TextLabel() => RaycastTarget = false;

    public string Text { get; set; } = string.Empty;

    /// <summary>Resource path of the font, such as "Fonts/punk kid".</summary>
    public string FontPath { get; set; } = DefaultFont;

    /// <summary>Height of a line in reference pixels.</summary>
    public float FontSize { get; set; } = 48;

    public HorizontalAlignment Alignment { get; set; } = HorizontalAlignment.Center;

    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Middle;

    /// <summary>Breaks lines at spaces (or between any two characters in scripts without spaces) to fit the box width.</summary>
    public bool Wrap { get; set; }

    /// <summary>Shrinks the font, down to half its size, when the text would not fit the box.</summary>
    public bool ShrinkToFit { get; set; } = true;

    /// <summary>Draws a dark outline around the glyphs so the text reads on any background.</summary>
    public bool Outline { get; set; }

    /// <summary>Height in reference pixels the text needs at its full size when laid out <paramref name="width"/> reference pixels wide.</summary>
    public float PreferredHeight(ITextMetrics metrics, float width)
    {
        var layout = TextLayout.Arrange(metrics, Text, FontSize, width, float.MaxValue, Wrap, shrinkToFit: false);
        return layout.Lines.Count * FontSize * TextLayout.LineSpacing;
    }

    /// <summary>How the text lays out in its own box in <paramref name="metrics"/>; <see cref="TextLayout.Fits"/> tells whether it overflows.</summary>
    public TextLayout Arrange(ITextMetrics metrics)
    {
        var box = LocalRect();
        return TextLayout.Arrange(metrics, Text, FontSize, box.Width, box.Height, Wrap, ShrinkToFit);
    }
}
