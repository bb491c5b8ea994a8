using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Physics;

namespace Oskerfell.Game.Lane;

/// <summary>
/// Counts a bowl: when the ball leaves the counter's trigger volume on its way to the pins it takes
/// the standing count, then polls every 2 s until two polls agree and reports the pins that fell.
/// </summary>
public sealed class PinCounter : Component
{
    public const float FirstPollSeconds = 0.001f;
    public const float PollSeconds = 2f;

    /// <summary>
    /// Game seconds a ball may be in play without leaving the volume. The slowest bowl leaves it in
    /// about 6 s; one still inside after this has stopped short of the pins (or its count failed) and
    /// is counted where it lies, so the lane never waits on it.
    /// </summary>
    public const float LostBallSeconds = 20f;

    private GameManager? _gameManager;

    /// <summary>Standing count seen at the last poll; -1 while no count is under way.</summary>
    public int CurrentStandingCount = -1;

    private Pin[] _pins = [];
    private int _standingAtStartOfBowl;
    private Ball? _ball;
    private float _inPlayUncounted;
    private TimedCall? _poll;

    /// <summary>Standing pins when the ball last left the volume.</summary>
    public int StandingAtStartOfBowl => _standingAtStartOfBowl;

    protected override void OnFirstFrame()
    {
        _gameManager = Host.FindComponent<GameManager>();
        _pins = Host.FindComponents<Pin>().ToArray();
        _ball = Host.FindComponent<Ball>();
        _standingAtStartOfBowl = 10;
    }

    protected override void OnFrame()
    {
        if (_ball is null || !_ball.IsBallInPlay || IsCounting)
        {
            _inPlayUncounted = 0;
            return;
        }
        _inPlayUncounted += Clock.DeltaTime;
        if (_inPlayUncounted >= LostBallSeconds) StartCount();
    }

    /// <summary>True from the ball's leaving the volume until the count is reported or cancelled.</summary>
    public bool IsCounting => _poll is { IsPending: true };

    /// <summary>Runs the standing test of every pin (fallen ones turn into ragdolls) and counts those that pass.</summary>
    public int CountStandingPins()
    {
        var standing = 0;
        foreach (var pin in _pins)
            if (pin.IsStanding()) standing++;
        return standing;
    }

    /// <summary>Stops a count in progress without reporting.</summary>
    public void CancelPinFallCount() => _poll?.Cancel();

    protected override void OnTriggerExit(SceneObject other)
    {
        // A ball that is hidden or put away leaves the physics world, and a ball that wakes up can miss
        // a step of overlap; the volume reports both as exits. Only a ball on the lane whose centre is
        // out of the volume has rolled out of it.
        if (other.Get<Ball>() is null || !other.ActiveInHierarchy || Encloses(other.Transform.Position)) return;
        // A ball bouncing back in and out again is still the same bowl: taking the starting count
        // again would lose the pins already down, and a second poll would cut the settling short.
        if (IsCounting) return;
        StartCount();
    }

    private void StartCount()
    {
        _inPlayUncounted = 0;
        _standingAtStartOfBowl = CountStandingPins();
        // A quick lane looks as often as it runs fast: the pins must still lie unchanged between two looks.
        _poll = CallRepeating(UpdatePinStatus, FirstPollSeconds, PollSeconds / (_gameManager?.LanePace ?? 1f));
    }

    private bool Encloses(Vector3 worldPoint)
    {
        var volume = GetComponent<BoxCollider>();
        if (volume is null) return false;
        var local = Transform.InverseTransformPoint(worldPoint) - volume.Center;
        var half = volume.Size / 2;
        return MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z;
    }

    private void UpdatePinStatus()
    {
        var standing = CountStandingPins();
        if (standing == CurrentStandingCount)
        {
            _poll?.Cancel();
            PinsSettled();
            return;
        }
        CurrentStandingCount = CountStandingPins();
    }

    private void PinsSettled()
    {
        _gameManager?.PinFallThisBowl(_standingAtStartOfBowl - CurrentStandingCount);
        _standingAtStartOfBowl = CurrentStandingCount;
        CurrentStandingCount = -1;
    }
}
