using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Widgets;

/// <summary>Finds labels whose text does not fit their box, for checking every screen in every language.</summary>
public static class TextOverflow
{
    /// <summary>
    /// Every active label of the running scenes whose text overflows its box even after wrapping and
    /// shrinking, measured with <paramref name="fonts"/> in each label's own font. Scroll views that grow
    /// to fit their text are laid out with the same fonts first.
    /// </summary>
    public static List<TextLabel> Find(GameHost host, IFontMetricsSource fonts)
    {
        // Scrolling text grows its box to fit; measure it as it would be laid out with these fonts.
        foreach (var view in host.FindComponents<ScrollView>()) view.Layout(fonts);
        var overflowing = new List<TextLabel>();
        var variant = FontSettings.Of(host).Variant;
        foreach (var label in host.FindComponents<TextLabel>())
        {
            if (!label.IsActiveAndEnabled || label.Text.Length == 0 || label.Canvas is null) continue;
            if (!label.Arrange(fonts.MetricsFor(label.FontPath, variant)).Fits) overflowing.Add(label);
        }
        return overflowing;
    }
}
