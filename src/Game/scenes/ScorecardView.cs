using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Scoring;

namespace Oskerfell.Game.Scenes;

/// <summary>
/// Builds a ten-frame scorecard under a canvas object: children "1" to "10" whose label shows the
/// running total, each with "Bowl1" and "Bowl2" (and "Bowl3" under "10") for the marks.
/// </summary>
public static class ScorecardView
{
    private const float FrameWidth = 98;
    private const float TenthWidth = 138;
    private const float Height = 150;
    private const float HeaderHeight = 34;

    /// <summary>Width of the whole card in reference pixels.</summary>
    public const float Width = 9 * FrameWidth + TenthWidth;

    /// <summary>The card's total height including its row of frame numbers.</summary>
    public const float TotalHeight = HeaderHeight + Height;

    /// <summary>Creates the card with its top-left corner at (<paramref name="x"/>, <paramref name="y"/>) in the parent.</summary>
    public static ScoreDisplayManager Build(SceneObject parent, float x, float y)
    {
        var card = parent.CreateChild("Scorecard");
        card.Add<Panel>(p =>
        {
            p.Place(x - 8, y - 8, Width + 16, TotalHeight + 16);
            p.Color = Theme.Rgb(0x0E, 0x0A, 0x14, 0.82f);
            p.Roundness = 0.12f;
            p.BorderWidth = 3;
            p.BorderColor = Theme.Slime with { W = 0.6f };
        });
        var display = card.Add<ScoreDisplayManager>();
        var left = 8f;
        for (var number = 1; number <= 10; number++)
        {
            var width = number == 10 ? TenthWidth : FrameWidth;
            AddHeader(card, number, left, width);
            AddFrame(card, number, left, width);
            left += width;
        }
        return display;
    }

    private static void AddHeader(SceneObject card, int number, float left, float width)
    {
        card.CreateChild($"Header{number}").Add<TextLabel>(t =>
        {
            t.Place(left, 8, width, HeaderHeight);
            t.Text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            t.FontPath = Theme.BodyFont;
            t.FontSize = 24;
            t.Color = Theme.Fog;
        });
    }

    private static void AddFrame(SceneObject card, int number, float left, float width)
    {
        var frame = card.CreateChild(number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        frame.Add<Panel>(p =>
        {
            p.Place(left + 2, 8 + HeaderHeight, width - 4, Height);
            p.Color = Theme.Crypt;
            p.Roundness = 0.1f;
        });
        // The frame's own label is the running total, along the lower half of the box.
        frame.Add<TextLabel>(t =>
        {
            t.Place(left + 2, 8 + HeaderHeight, width - 4, Height);
            t.AnchorMin = Vector2.Zero;
            t.FontPath = Theme.BodyFont;
            t.FontSize = 44;
            t.Color = Theme.Bone;
            t.VerticalAlignment = VerticalAlignment.Bottom;
            t.OffsetMax -= new Vector2(0, 12);
        });
        var marks = number == 10 ? 3 : 2;
        var markWidth = (width - 4) / marks;
        for (var bowl = 1; bowl <= marks; bowl++)
        {
            var mark = frame.CreateChild($"Bowl{bowl}");
            var offset = (bowl - 1) * markWidth;
            mark.Add<TextLabel>(t =>
            {
                // Marks sit in the top half of the frame box (the parent box is the panel above).
                t.Place(offset, 4, markWidth, 62);
                t.FontPath = Theme.BodyFont;
                t.FontSize = 38;
                t.Color = Theme.Slime;
            });
        }
    }
}
