using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Physics;
using Oskerfell.Game.Lane;

namespace Oskerfell.Game.Records;

/// <summary>
/// Writes down the game on the lane as it is bowled: what the player does, on which fixed step since
/// the lane opened, and each bowl's count with the physics world's fingerprint. Inputs are taken where
/// they reach the ball and the game manager, after the drag or the button has become a launch, a
/// nudge, a reset or a leave, so a game played again from the record needs no pointer at all.
/// </summary>
public sealed class GameRecorder : Component
{
    private readonly List<RecordedInput> _inputs = new();
    private readonly List<RecordedBowl> _bowls = new();
    private long _openedAtStep;
    private Ball? _ball;
    private GameManager? _manager;

    /// <summary>The seed the lane's chance was started with.</summary>
    public int LaneSeed { get; set; }

    /// <summary>Fixed steps the lane has run since it opened.</summary>
    public long Step => Clock.FixedStepCount - _openedAtStep;

    public IReadOnlyList<RecordedInput> Inputs => _inputs;

    public IReadOnlyList<RecordedBowl> Bowls => _bowls;

    protected override void OnLoad() => _openedAtStep = Clock.FixedStepCount;

    protected override void OnFirstFrame()
    {
        _ball = Host.FindComponent<Ball>();
        _manager = Host.FindComponent<GameManager>();
        if (_ball is not null)
        {
            _ball.Released += OnReleased;
            _ball.Nudged += OnNudged;
        }
        if (_manager is not null)
        {
            _manager.BowlCounted += OnBowlCounted;
            _manager.BowlAbandoned += OnBowlAbandoned;
            _manager.LeftEarly += OnLeftEarly;
            _manager.Hurried += OnHurried;
        }
    }

    protected override void OnDestroy()
    {
        if (_ball is not null)
        {
            _ball.Released -= OnReleased;
            _ball.Nudged -= OnNudged;
        }
        if (_manager is not null)
        {
            _manager.BowlCounted -= OnBowlCounted;
            _manager.BowlAbandoned -= OnBowlAbandoned;
            _manager.LeftEarly -= OnLeftEarly;
            _manager.Hurried -= OnHurried;
        }
    }

    /// <summary>The record of the game so far, with <paramref name="score"/> as the score it ended with.</summary>
    public GameRecord Build(int score) => new(LaneRules.Version, LaneSeed, _inputs.ToArray(), _bowls.ToArray(), score, _manager?.LanePace ?? 1f);

    private void OnReleased(Vector3 velocity, float spinRpm) =>
        _inputs.Add(new RecordedInput(Step, RecordedInputKind.Launch, velocity, SpinRpm: spinRpm));

    private void OnNudged(float nudge) => _inputs.Add(new RecordedInput(Step, RecordedInputKind.Nudge, Nudge: nudge));

    private void OnBowlAbandoned() => _inputs.Add(new RecordedInput(Step, RecordedInputKind.Reset));

    private void OnLeftEarly() => _inputs.Add(new RecordedInput(Step, RecordedInputKind.Leave));

    private void OnHurried() => _inputs.Add(new RecordedInput(Step, RecordedInputKind.Hurry));

    private void OnBowlCounted(int pins)
    {
        var hash = Host.GetService<PhysicsWorld>()?.StateHash() ?? 0;
        _bowls.Add(new RecordedBowl(Step, pins, hash));
    }
}
