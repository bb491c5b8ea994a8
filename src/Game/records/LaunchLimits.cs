using Oskerfell.Game.Lane;
using Oskerfell.Game.Scenes;

namespace Oskerfell.Game.Records;

/// <summary>
/// What a drag and the lane's buttons can produce: a record whose inputs step outside it was not
/// bowled by hand and is refused before it is played.
/// </summary>
public static class LaunchLimits
{
    /// <summary>The fault of the first input no drag or button could give, or null when every one could.</summary>
    public static string? FirstImpossible(GameRecord record)
    {
        if (record.Pace != 1f && record.Pace != GameManager.QuickLanePace) return $"a lane pace of {record.Pace}, which no setting gives";
        var inputs = record.Inputs;
        foreach (var input in inputs)
        {
            switch (input.Kind)
            {
                case RecordedInputKind.Launch:
                    var v = input.Velocity;
                    if (v.Y != 0) return $"step {input.Step}: a launch that leaves the lane's surface ({v.Y} m/s up)";
                    if (v.Z < GameSceneLayout.BallMinSpeed || v.Z > GameSceneLayout.BallMaxSpeed)
                        return $"step {input.Step}: a launch at {v.Z} m/s down the lane, outside {GameSceneLayout.BallMinSpeed}–{GameSceneLayout.BallMaxSpeed}";
                    if (Math.Abs(v.X) > Ball.MaxSidewaysSpeed) return $"step {input.Step}: a launch at {v.X} m/s sideways, past {Ball.MaxSidewaysSpeed}";
                    if (Math.Abs(input.SpinRpm) > Ball.MaxSideSpinRpm) return $"step {input.Step}: {input.SpinRpm} rpm of spin, past {Ball.MaxSideSpinRpm}";
                    break;
                case RecordedInputKind.Nudge:
                    if (Math.Abs(input.Nudge) != GameSceneLayout.NudgeStep) return $"step {input.Step}: a nudge of {input.Nudge} m, not the buttons' {GameSceneLayout.NudgeStep}";
                    break;
            }
        }
        return null;
    }
}
