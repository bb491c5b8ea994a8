using System.Globalization;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Log;
using Oskerfell.Engine.Widgets;

namespace Oskerfell.Game.Scoring;

/// <summary>
/// Fills the scorecard it sits on from a list of frames. The scorecard has one child box per frame,
/// named "1" to "10", whose label shows the running total; each box holds "Bowl1" and "Bowl2" (and
/// box "10" also "Bowl3") for the bowl marks. A broken box is reported and skipped so the rest of
/// the card still fills in.
/// </summary>
public sealed class ScoreDisplayManager : Component
{
    private const string UpdateFailed = "Exception was thrown during score update display: {0}";

    /// <summary>Writes the running total and bowl marks of every frame in <paramref name="frameList"/> into its box; boxes of other frames are left alone.</summary>
    public void UpdateDisplay(IReadOnlyList<Frame> frameList)
    {
        foreach (var frame in frameList)
        {
            try
            {
                var box = FindDisplayFrame(frame.FrameNumber);
                box.Text = frame.CumulativeScoreString();
                var first = BowlLabel(box, "Bowl1");
                var second = BowlLabel(box, "Bowl2");
                first.Text = frame.FirstBowlString();
                second.Text = frame.SecondBowlString();
                if (frame.FrameNumber == Frame.LastFrameNumber) BowlLabel(box, "Bowl3").Text = frame.ThirdBowlString();
            }
            catch (Exception ex)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, UpdateFailed, ex.Message));
            }
        }
    }

    /// <summary>The running-total label of the box for frame <paramref name="frameNumber"/>.</summary>
    public TextLabel FindDisplayFrame(int frameNumber)
    {
        var name = frameNumber.ToString(CultureInfo.InvariantCulture);
        var box = SceneObject.Transform.Find(name)?.SceneObject
            ?? throw new InvalidOperationException($"The scorecard {Name} has no box \"{name}\".");
        return LabelOf(box);
    }

    private static TextLabel BowlLabel(TextLabel box, string childName)
    {
        var child = box.Transform.Find(childName)?.SceneObject
            ?? throw new InvalidOperationException($"The scorecard box \"{box.Name}\" has no \"{childName}\".");
        return LabelOf(child);
    }

    private static TextLabel LabelOf(SceneObject box) =>
        box.Get<TextLabel>() ?? throw new InvalidOperationException($"The scorecard object \"{box.Name}\" has no text label.");
}
