namespace Oskerfell.Engine.Core;

/// <summary>Runs a host without a window: fixed frames, as fast as the processor allows.</summary>
public static class HeadlessRunner
{
    /// <summary>Frame length of headless runs, in seconds.</summary>
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Ticks until the game quits, <paramref name="stop"/> holds, or <paramref name="maxGameSeconds"/> of game time have passed; returns whether it stopped on its own.</summary>
    public static bool Run(GameHost host, Func<bool>? stop = null, double maxGameSeconds = double.PositiveInfinity)
    {
        while (!host.QuitRequested && (stop is null || !stop()))
        {
            if (host.Clock.Time >= maxGameSeconds) return false;
            host.Tick(FrameSeconds);
        }
        return true;
    }
}
