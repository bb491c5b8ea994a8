using Oskerfell.Engine.Core;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Scoring;

namespace Oskerfell.Game.Scenes;

/// <summary>
/// Plays a quick game of random bowls in place of the lane, so the menus, the final screen and
/// autoplay can be run end to end before the lane joins them.
/// </summary>
public sealed class LaneStandIn : Component
{
    /// <summary>Game seconds between bowls.</summary>
    public float BowlEverySeconds = 0.4f;

    /// <summary>Game seconds between the last bowl and the final screen.</summary>
    public float EndDelaySeconds = 4f;

    public LevelManager? Levels;
    public ScoreDisplayManager? Scorecard;
    public int Seed;

    private readonly ScoreManager _scores = new();
    private Random _random = new();
    private int _standing = Frame.PinCount;
    private bool _over;

    protected override void OnFirstFrame()
    {
        _random = new Random(Seed);
        _scores.ScoreAction += OnAction;
        CallRepeating(nameof(Bowl), BowlEverySeconds, BowlEverySeconds);
    }

    public void Bowl()
    {
        if (_over) return;
        var fallen = _random.Next(_standing / 2, _standing + 1);
        _standing -= fallen;
        _scores.PinFallThisBowl(fallen);
        Scorecard?.UpdateDisplay(_scores.Frames);
    }

    private void OnAction(Frame.Action action)
    {
        if (action is Frame.Action.Reset or Frame.Action.EndTurn) _standing = Frame.PinCount;
        if (action != Frame.Action.EndGame) return;
        _over = true;
        CancelCall(nameof(Bowl));
        CallLater(nameof(LoadEndGame), EndDelaySeconds);
    }

    public void LoadEndGame()
    {
        PlayerPrefsManager.SetLastScore(_scores.GetCurrentScore());
        if (StandInFrameHolder.instance is { IsDestroyed: false } holder) holder.framesList = _scores.Frames;
        Levels?.LoadSpecificScene(LevelManager.FinishScene);
    }
}
