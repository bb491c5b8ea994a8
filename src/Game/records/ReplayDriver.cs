using Oskerfell.Engine.Core;
using Oskerfell.Game.Lane;

namespace Oskerfell.Game.Records;

/// <summary>
/// Plays a record's inputs into the lane on their steps, at the end of the frame, where a drag or a
/// button's press takes effect, so the lane runs exactly the steps it ran for the player. A launch
/// while the ball is away or rolling is one no drag can make: it stops the game as impossible.
/// </summary>
public sealed class ReplayDriver : Component
{
    private int _next;
    private GameRecorder? _recorder;
    private Ball? _ball;
    private GameManager? _manager;

    public GameRecord Record { get; set; } = null!;

    /// <summary>True once the record's leave has been played: the game ends with the frames already settled.</summary>
    public bool Left { get; private set; }

    /// <summary>Why the record could not be played on, or null.</summary>
    public string? Impossible { get; private set; }

    /// <summary>The step after which the record has nothing more to play.</summary>
    public long LastInputStep => Record.Inputs.Count == 0 ? 0 : Record.Inputs[^1].Step;

    /// <summary>The lane's recorder while a lane is open.</summary>
    public GameRecorder? Recorder => _recorder is { IsDestroyed: false } ? _recorder : null;

    /// <summary>The replay driving this host, if one is.</summary>
    public static ReplayDriver? Of(GameHost host) => host.GetService<ReplayDriver>();

    protected override void OnLoad()
    {
        SceneObject.KeepAcrossScenes();
        Host.SetService(this);
    }

    // A game watched in the player's own host ends; the next game there is the player's own again.
    protected override void OnDestroy()
    {
        if (Host.GetService<ReplayDriver>() == this) Host.SetOrRemoveService<ReplayDriver>(null);
    }

    protected override void OnLateFrame()
    {
        if (Left || Impossible is not null) return;
        if (Recorder is null)
        {
            _recorder = Host.FindComponent<GameRecorder>();
            _ball = Host.FindComponent<Ball>();
            _manager = Host.FindComponent<GameManager>();
            if (Recorder is null) return;
        }
        while (_next < Record.Inputs.Count && Record.Inputs[_next].Step <= _recorder!.Step)
        {
            Apply(Record.Inputs[_next++]);
            if (Left || Impossible is not null) return;
        }
    }

    private void Apply(RecordedInput input)
    {
        switch (input.Kind)
        {
            case RecordedInputKind.Launch:
                if (_ball is null || _ball.IsBallInPlay || !_ball.SceneObject.ActiveSelf || _manager is { IsGameOver: true })
                {
                    Impossible = $"step {input.Step}: a launch while the ball is not waiting to be bowled";
                    return;
                }
                _ball.Release(input.Velocity, input.SpinRpm);
                break;
            case RecordedInputKind.Nudge:
                _ball?.MoveStartPosition(input.Nudge);
                break;
            case RecordedInputKind.Reset:
                _manager?.Reset();
                break;
            case RecordedInputKind.Hurry:
                _manager?.HurryLane();
                break;
            case RecordedInputKind.Leave:
                Left = true;
                break;
        }
    }
}
