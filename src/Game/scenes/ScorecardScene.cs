/*
 * Builds a page with a title, an empty scorecard and a status line, then adds ManualBowlEntry,
 * which is given the scorecard and the status label to work on. It makes its own canvas and does
 * not add the long-lived objects, so the title is plain text and not a translated one.
 */
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Scoring;

namespace Oskerfell.Game.Scenes;

/// <summary>A scorecard on its own, where bowls are typed in by hand.</summary>
public static class ScorecardScene
{
    public const string Name = "Scorecard";

    public static void Build(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.Add<Canvas>();
        canvas.Add<Panel>(p => { p.Stretch(); p.Roundness = 0; p.Color = Theme.Night; });
        var title = canvas.CreateChild("Title");
        title.Add<TextLabel>(t =>
        {
            t.Place(60, 200, 960, 160);
            t.Text = "Oskerfell";
            t.FontPath = Theme.DisplayFont;
            t.FontSize = 140;
            t.Color = Theme.Bone;
            t.Outline = true;
        });
        // Centres the card on a page 1080 wide: nine frames of 98 and one of 138 make 1020, which
        // leaves 30 on each side.
        var display = ScorecardView.Build(canvas, (1080 - ScorecardView.Width) / 2, 760);
        var status = canvas.CreateChild("Status").Add<TextLabel>(t =>
        {
            t.Place(60, 1040, 960, 80);
            t.FontPath = Theme.BodyFont;
            t.FontSize = 40;
            t.Color = Theme.Fog;
        });
        canvas.Add<ManualBowlEntry>(m =>
        {
            m.Scorecard = display;
            m.StatusLabel = status;
        });
    }
}
