using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;
using Oskerfell.Engine.Log;
using Oskerfell.Engine.Rendering;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Records;
using Oskerfell.Game.Scoring;

namespace Oskerfell.Game.Lane;

/// <summary>
/// After a strike, the bowl plays again once, slowed down, from a camera at the pin deck: the ball, the
/// rack's fall and the figures going limp exactly as the lane drew them, from the <see cref="BowlTape"/>.
/// Stand-ins of the taped parts are posed from the tape while the real ones are hidden, and the game
/// clock is held for the whole of it, as the pause card holds it: ball, pins, counts, the machine's
/// cycle and the record stand still and go on afterwards as if nothing had been shown. A tap, a drag or
/// Space, Enter or Escape skips it, and that press or key does nothing else. Spares are not shown again:
/// they come several times a game, mostly for a pin or two, and would stop the game too often for little.
/// </summary>
public sealed class InstantReplay : Component, IPressClaimer, IDragHandler
{
    /// <summary>Game seconds of the bowl shown in one real second.</summary>
    public const float SlowMotion = 0.4f;

    /// <summary>Metres a part moves from one frame to the next below which the picture counts as still.</summary>
    public const float StillMetres = 0.002f;

    /// <summary>Game seconds the replay stays on the still picture after the last figure has come to rest.</summary>
    public const float RestSeconds = 0.3f;

    /// <summary>The lane's tape of its last bowl.</summary>
    public BowlTape? Tape;

    /// <summary>The lane's own camera, set aside while the replay shows.</summary>
    public Camera? LaneCamera;

    /// <summary>The camera at the pin deck the replay is seen from; kept disabled until then.</summary>
    public Camera? DeckCamera;

    /// <summary>A modal canvas with the replay's title and how to skip it; kept inactive until then.</summary>
    public SceneObject? Banner;

    public GameManager? Manager;

    private readonly List<SceneObject> _standIns = new();
    private bool[] _partsDrawn = [];
    private SceneObject? _stage;
    private ScoreManager? _keeper;
    private bool _strikeCounted;
    private bool _showing;
    private double _playhead;
    private double _end;
    private float _heldTimeScale = 1;

    /// <summary>Whether the replay is on the screen.</summary>
    public bool IsShowing => _showing;

    /// <summary>Game time of the bowl the replay shows at this moment.</summary>
    public double Playhead => _playhead;

    /// <summary>Game time of the bowl at which the replay ends.</summary>
    public double EndsAt => _end;

    /// <summary>The stand-ins of the tape's parts, in the tape's order; empty before the first replay.</summary>
    public IReadOnlyList<SceneObject> StandIns => _standIns;

    // Above the widgets: while the replay shows, every press is its own.
    public int ClaimPriority => 1000;

    public bool HoldsPointer => _showing;

    /// <summary>
    /// Lets the lanes of <paramref name="host"/> show instant replays: a game drawn on a screen. Headless
    /// runs and the verifier have no one to watch one, so there a strike only cheers.
    /// </summary>
    public static void ShowOnScreen(GameHost host) => host.SetService(new OnScreen());

    /// <summary>
    /// Whether a strike on the lanes of <paramref name="host"/> would be shown again now: the game is on a
    /// screen, the player has the replay switched on, and no record is being watched (a replay already).
    /// </summary>
    public static bool WouldShow(GameHost host) =>
        host.GetService<OnScreen>() is not null && PlayerPrefsManager.GetInstantReplay() && ReplayDriver.Of(host) is null;

    protected override void OnEnable() => PointerDispatcher.Of(Host).AddClaimer(this);

    protected override void OnDisable() => PointerDispatcher.Of(Host).RemoveClaimer(this);

    protected override void OnFirstFrame() => ListenForStrikes();

    protected override void OnDestroy()
    {
        if (_keeper is not null) _keeper.UIAnimations -= OnCue;
        // The lane may go (the player quits) in mid-replay: the next scene must not start with a held clock.
        if (_showing) Clock.TimeScale = _heldTimeScale;
        _showing = false;
    }

    public IDragHandler? ClaimPress(PointerEventData press) => _showing ? this : null;

    public void OnDragBegin(PointerEventData pointer) => Skip();

    // The rest of a press that skipped the replay is the replay's too: it neither bowls nor hurries.
    public void OnDrag(PointerEventData pointer)
    {
    }

    public void OnDragEnd(PointerEventData pointer)
    {
    }

    /// <summary>Ends the replay at once; the lane goes on where it stood.</summary>
    public void Skip()
    {
        if (_showing) End();
    }

    protected override void OnLateFrame()
    {
        ListenForStrikes();
        if (_strikeCounted)
        {
            // Begun once the frame of the count has run its course, so the count's frame is the lane's as ever.
            _strikeCounted = false;
            Begin();
            return;
        }
        if (!_showing) return;
        var input = InputState.Of(Host);
        if (input.IsKeyPressed(Key.Space) || input.IsKeyPressed(Key.Enter) || input.IsKeyPressed(Key.Escape) || input.IsKeyPressed(Key.Back))
        {
            End();
            return;
        }
        _playhead += Clock.UnscaledDeltaTime * SlowMotion;
        if (_playhead >= _end) End();
        else PoseStandIns();
    }

    private void ListenForStrikes()
    {
        if (_keeper is not null || Manager?.ScoreKeeper is not { } keeper) return;
        _keeper = keeper;
        keeper.UIAnimations += OnCue;
    }

    private void OnCue(string cue)
    {
        if (cue == ScoreManager.StrikeCue && WantsReplay()) _strikeCounted = true;
    }

    private bool WantsReplay() => WouldShow(Host) && Tape is { HitTime: not null, Tape.FrameCount: > 1 };

    private void Begin()
    {
        var tape = Tape!.Tape!;
        // A card (pause, advert) already holds the clock; the replay would have to hold it under the card.
        if (Clock.TimeScale == 0) return;
        _heldTimeScale = Clock.TimeScale;
        Clock.TimeScale = 0;
        if (_stage is null) BuildStage();
        for (var i = 0; i < Tape.Parts.Count; i++)
        {
            _partsDrawn[i] = Tape.Parts[i].Enabled;
            Tape.Parts[i].Enabled = false;
        }
        _stage!.SetActive(true);
        if (DeckCamera is not null) DeckCamera.Enabled = true;
        if (LaneCamera is not null) LaneCamera.Enabled = false;
        Banner?.SetActive(true);
        _playhead = Math.Max(tape.TimeOf(0), Tape.HitTime!.Value - BowlTape.LeadSeconds);
        // The figures lying still until the count add nothing: the replay ends soon after the last one settles.
        _end = Math.Min(tape.TimeOf(tape.FrameCount - 1), tape.LastMotionTime(StillMetres) + RestSeconds);
        _showing = true;
        PoseStandIns();
        Log.Detail($"Instant replay of {_end - _playhead:F2} s of the bowl");
    }

    private void End()
    {
        Log.Detail(_playhead >= _end ? "Instant replay played out" : "Instant replay skipped");
        _showing = false;
        _stage?.SetActive(false);
        if (Tape is not null)
            for (var i = 0; i < _partsDrawn.Length; i++) Tape.Parts[i].Enabled = _partsDrawn[i];
        if (LaneCamera is not null) LaneCamera.Enabled = true;
        if (DeckCamera is not null) DeckCamera.Enabled = false;
        Banner?.SetActive(false);
        Clock.TimeScale = _heldTimeScale;
    }

    /// <summary>One drawn stand-in per taped part, with the part's mesh and look; made at the first replay and kept.</summary>
    private void BuildStage()
    {
        _stage = SceneObject.Scene.CreateObject("InstantReplayStage");
        _stage.SetActive(false);
        _partsDrawn = new bool[Tape!.Parts.Count];
        foreach (var part in Tape.Parts)
        {
            var standIn = _stage.CreateChild(part.Name);
            standIn.Transform.LocalScale = part.Transform.LossyScale;
            standIn.Add<MeshRenderer>(r =>
            {
                r.Mesh = part.Mesh;
                r.FarMesh = part.FarMesh;
                r.FarDistance = part.FarDistance;
                r.Material = part.Material;
                r.CastShadows = part.CastShadows;
                r.ReceiveShadows = part.ReceiveShadows;
                r.DrawQueue = part.DrawQueue;
            });
            _standIns.Add(standIn);
        }
    }

    private void PoseStandIns()
    {
        var tape = Tape!.Tape!;
        for (var i = 0; i < _standIns.Count; i++)
        {
            tape.Sample(_playhead, i, out var position, out var rotation, out var shown);
            var standIn = _standIns[i];
            if (standIn.ActiveSelf != shown) standIn.SetActive(shown);
            standIn.Transform.LocalPosition = position;
            standIn.Transform.LocalRotation = rotation;
        }
    }

    /// <summary>Marks a host whose game is drawn on a screen.</summary>
    private sealed class OnScreen;
}
