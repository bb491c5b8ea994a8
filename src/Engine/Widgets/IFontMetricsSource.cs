namespace Oskerfell.Engine.Widgets;

/// <summary>Text metrics for fonts by resource path; the host holds one as a service so widgets can size themselves to text.</summary>
public interface IFontMetricsSource
{
    /// <summary>The metrics of the font at <paramref name="fontPath"/> (such as "Fonts/punk kid") in the current variant.</summary>
    ITextMetrics MetricsFor(string fontPath, string variant);
}
