namespace Oskerfell.Engine.Core;

/// <summary>
/// Turns the uneven frames of a window into whole fixed game frames, so the game runs the same
/// sequence of steps it runs headless whatever the display's timing: real time is gathered and
/// paid out in frames of <see cref="StepSeconds"/>. A little slack lets a frame that came a moment
/// early still take its step, so vertical sync near the step rate gives one step per frame instead
/// of an uneven zero or two.
/// </summary>
public sealed class FramePacer
{
    private double _owed;

    /// <param name="stepSeconds">Length of one game frame, in seconds.</param>
    /// <param name="maxStepsPerFrame">Most steps paid out for one window frame; time beyond that (a stall) is dropped.</param>
    public FramePacer(float stepSeconds, int maxStepsPerFrame = 6)
    {
        StepSeconds = stepSeconds;
        MaxStepsPerFrame = Math.Max(1, maxStepsPerFrame);
    }

    public float StepSeconds { get; }

    public int MaxStepsPerFrame { get; }

    /// <summary>How many game frames to run for a window frame of <paramref name="realSeconds"/>.</summary>
    /// <param name="rate">Game frames for each step's worth of real time (<see cref="Clock.PlaybackRate"/>): real time is
    /// paced as at the normal rate and each step of it paid out as that many frames, so a faster watch stays as even.</param>
    public int StepsFor(double realSeconds, int rate = 1)
    {
        if (!double.IsFinite(realSeconds) || realSeconds < 0) realSeconds = 0;
        rate = Math.Max(1, rate);
        _owed += realSeconds;
        var slack = StepSeconds * 0.25;
        var steps = (int)Math.Floor((_owed + slack) / StepSeconds);
        if (steps > MaxStepsPerFrame)
        {
            // A stall (window dragged, machine busy) is not made up for in a burst.
            _owed = 0;
            return MaxStepsPerFrame * rate;
        }
        _owed -= steps * (double)StepSeconds;
        return steps * rate;
    }
}
