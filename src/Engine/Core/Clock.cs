namespace Oskerfell.Engine.Core;

/// <summary>Where real (unscaled, wall-clock) time comes from.</summary>
public interface IRealTimeSource
{
    /// <summary>Seconds since the host started.</summary>
    double Seconds { get; }

    /// <summary>Told how much unscaled time each frame covered; a stepped source advances by it.</summary>
    void Advance(double seconds);
}

/// <summary>Real time from the machine's monotonic clock.</summary>
public sealed class StopwatchTime : IRealTimeSource
{
    private readonly long _started = MachineClock.Time.GetTimestamp();

    public double Seconds => MachineClock.Time.GetElapsedTime(_started).TotalSeconds;

    public void Advance(double seconds)
    {
    }
}

/// <summary>Real time that moves only with the frames, for tests and headless runs that must repeat exactly.</summary>
public sealed class SteppedTime : IRealTimeSource
{
    public double Seconds { get; private set; }

    public void Advance(double seconds) => Seconds += seconds;
}

/// <summary>Game time of one host: scaled time, frame delta, fixed physics step, real time and wall time.</summary>
public sealed class Clock
{
    private readonly IRealTimeSource _real;
    private readonly IRealTimeSource _wall;
    private float _frameDelta;
    private float _unscaledDelta;

    internal Clock(IRealTimeSource real, IRealTimeSource wall)
    {
        _real = real;
        _wall = wall;
    }

    /// <summary>Game seconds since start, scaled by <see cref="TimeScale"/>.</summary>
    public double Time { get; internal set; }

    /// <summary>Seconds covered by the current frame, or the fixed step while physics steps run.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Real seconds covered by the current frame, whatever <see cref="TimeScale"/> is (a paused game's music goes on by it).</summary>
    public float UnscaledDeltaTime => _unscaledDelta;

    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 120f;

    /// <summary>Most physics steps taken in one frame, so a long stall cannot spiral.</summary>
    public int MaxStepsPerFrame { get; set; } = 12;

    /// <summary>Multiplier of game time; 0 pauses the game.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>
    /// Whole frames a window runs for each frame's worth of real time: 1 to play, more to watch a game
    /// faster. Unlike <see cref="TimeScale"/> every frame stays the fixed one, so a game watched at four
    /// times the pace runs the very frames a headless run does.
    /// </summary>
    public int PlaybackRate
    {
        get => _playbackRate;
        set => _playbackRate = Math.Max(1, value);
    }

    private int _playbackRate = 1;

    public long FrameCount { get; internal set; }

    /// <summary>Fixed steps run since the host started; a paused game runs frames but no steps.</summary>
    public long FixedStepCount { get; internal set; }

    /// <summary>Unscaled seconds since the host started.</summary>
    public double RealTimeSinceStartup => _real.Seconds;

    /// <summary>
    /// Seconds since the host started by the machine's own clock, however fast frames are simulated.
    /// Whatever waits on the world outside the game (the network) is timed by this, since a
    /// headless run's stepped real time can pass a minute in a second.
    /// </summary>
    public double WallTime => _wall.Seconds;

    public bool InPhysicsStep { get; internal set; }

    internal void BeginFrame(float unscaledDelta)
    {
        FrameCount++;
        _real.Advance(unscaledDelta);
        _unscaledDelta = unscaledDelta;
        _wall.Advance(unscaledDelta);
        _frameDelta = unscaledDelta * TimeScale;
        Time += _frameDelta;
    }
}
