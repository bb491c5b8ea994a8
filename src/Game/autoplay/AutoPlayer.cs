using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;
using Oskerfell.Engine.Log;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Lane;
using Oskerfell.Game.Scenes;
using Oskerfell.Game.Scoring;

namespace Oskerfell.Game.Autoplay;

/// <summary>
/// The built-in player. It bowls every ball through the same drag a person makes (press, a quick
/// move up the screen, release), aiming for the pocket on a full rack and at what is left on a spare,
/// with speed and aim drawn from the game's seeded random source. After each game it writes one line
/// of JSON to <see cref="Output"/>, and quits after <see cref="GamesToPlay"/> games.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>A game in which the ball has not come back for this long (game seconds) has stalled; a bowl takes well under a minute.</summary>
    public const double StallSeconds = 120;

    private const float ThinkSeconds = 0.6f;
    private const float DragStartHeight = 200f;
    private const float DragCentreX = 260f;
    private const float PocketX = 0.085f;
    private const float ContactShortOfHeadPin = 0.17f;
    private const string CloseButtonName = "CloseButton";
    private const float Gravity = 9.81f;

    // About two balls in three are hooks, spun between these revolutions a minute of side spin: enough to
    // come into the pocket at 1.5 to 4 degrees, little enough that a ball sent out from the middle of the
    // lane to hook back stays on the boards all the way (spun harder it swung out over the edge).
    private const float HookShare = 0.65f;
    private const float MinHookRpm = 100f;
    private const float MaxHookRpm = 240f;

    /// <summary>Games to play before quitting; 0 plays on.</summary>
    public int GamesToPlay;

    public TextWriter Output = Console.Out;

    /// <summary>Told the exit code when the run ends badly (a stalled game).</summary>
    public Action<int>? Failed;

    private int _gamesPlayed;
    private double _gameStart;
    private double _lastProgress;
    private double _readyAt = -1;
    private int _ballReturns;
    private bool _ballWasShown = true;
    private Ball? _ball;
    private BallDragLaunch? _launcher;
    private GameManager? _gameManager;
    private readonly BallPath _path = new();

    public int GamesPlayed => _gamesPlayed;

    protected override void OnLoad()
    {
        SceneObject.KeepAcrossScenes();
        Host.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy() => Host.Scenes.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene)
    {
        _ball = null;
        _launcher = null;
        _gameManager = null;
        if (scene.Name == GameScene.Name)
        {
            _gameStart = Clock.Time;
            _lastProgress = _gameStart;
            _ballReturns = 0;
            _ballWasShown = true;
            _readyAt = -1;
            _ball = Host.FindComponent<Ball>();
            _launcher = _ball?.GetComponent<BallDragLaunch>();
            _gameManager = Host.FindComponent<GameManager>();
        }
        else if (scene.Name == LevelManager.FinishScene) ReportGame();
    }

    private void ReportGame()
    {
        _gamesPlayed++;
        var game = PersistScore.instance?.Result ?? new GameResult([], 0);
        var bowls = PersistScore.instance?.Record?.Bowls ?? [];
        Output.WriteLine(GameReport.Write(_gamesPlayed, GameRandom.Of(Host).Seed, game,
            PlayerPrefsManager.GetHighScore(), Clock.Time - _gameStart, _ballReturns, bowls));
        Output.Flush();
        if (GamesToPlay > 0 && _gamesPlayed >= GamesToPlay) Host.Quit();
    }

    protected override void OnFrame()
    {
        if (_ball is null || _launcher is null || _gameManager is null || _ball.IsDestroyed) return;
        if (Clock.Time - _lastProgress > StallSeconds)
        {
            Log.Error($"The built-in player's game {_gamesPlayed + 1} has stalled: the ball has not come back for {StallSeconds} s");
            Failed?.Invoke(1);
            Host.Quit();
            return;
        }
        var shown = _ball.SceneObject.ActiveSelf;
        if (shown && !_ballWasShown)
        {
            _ballReturns++;
            _lastProgress = Clock.Time;
        }
        _ballWasShown = shown;

        var input = InputState.Of(Host);
        if (!shown || _ball.IsBallInPlay || _gameManager.IsGameOver || input.IsSimulating)
        {
            _readyAt = -1;
            return;
        }
        if (_readyAt < 0)
        {
            _readyAt = Clock.Time + ThinkSeconds;
            return;
        }
        if (Clock.Time < _readyAt) return;
        _readyAt = -1;
        // The instructions cover the lane until they are tapped away, as a player would.
        if (_gameManager.InstructionsPanel is { ActiveSelf: true } panel && panel.FindChild(CloseButtonName)?.Get<LaneButton>() is { } close)
            input.Simulate(PointerScript.Tap(CentreOnScreen(close, input)));
        else
            input.Simulate(PlanBowl());
    }

    private static Vector2 CentreOnScreen(LaneButton button, InputState input) =>
        input.FromWindowPixels(button.GetComponent<Engine.Widgets.Widget>()!.ScreenRect(input.ScreenSize).Center);

    /// <summary>
    /// A drag that sends the ball at the chosen spot of the rack at the chosen speed: a straight one, or
    /// one that sets off to the right and curls left at its end, so the ball drifts out to the right and
    /// hooks back into the pocket.
    /// </summary>
    private PointerScript PlanBowl()
    {
        var random = GameRandom.Of(Host);
        var target = AimPoint() + Spread(random, 0.05f);
        var speed = random.Range(6.5f, 8.5f);
        var seconds = random.Range(0.12f, 0.22f);
        var rpm = random.Value() < HookShare ? -random.Range(MinHookRpm, MaxHookRpm) : 0f;

        var across = AcrossFor(target, speed, rpm);
        // The drag is measured from the frame that sees the press to the one that sees the release.
        var measured = seconds + HeadlessRunner.FrameSeconds;
        var rise = speed * GameSceneLayout.VelocityFactor * measured;
        // The slant is read from the drag's first stretch, taken over its whole length.
        var share = _launcher!.BendPartShare;
        var firstX = (1 - share) * across * GameSceneLayout.VelocityFactor * GameSceneLayout.SidewaysMultiplier;
        if (rpm == 0)
        {
            var chord = new Vector2(firstX / (1 - share), rise);
            // Centred on a fixed point well inside the game's window and the headless screen: the same
            // pixels everywhere, so a seeded game bowls the same in any window size and headless.
            var start = new Vector2(DragCentreX - chord.X / 2, DragStartHeight);
            return PointerScript.Drag(start, start + chord, seconds);
        }

        // The curl: the last stretch runs turned from the first by the bend the spin needs, a
        // share/(1 - share) of its length; the first stretch's rise is what leaves the drag's whole rise.
        var bend = _launcher.BendFor(rpm) * MathF.PI / 180;
        var k = share / (1 - share);
        var (sin, cos) = PortableMath.SinCos(bend);
        var firstY = (rise + k * firstX * sin) / (1 + k * cos);
        var first = new Vector2(firstX, firstY);
        // Turned clockwise on the screen (Y up) by the bend: a positive bend curls to the right.
        var last = k * new Vector2(first.X * cos + first.Y * sin, first.Y * cos - first.X * sin);
        var from = new Vector2(DragCentreX - (first.X + last.X) / 2, DragStartHeight);
        var turn = from + first;
        var firstPart = seconds * (1 - share);
        return new PointerScript().Press(from).MoveTo(turn, firstPart).MoveTo(turn + last, seconds - firstPart).Release();
    }

    /// <summary>
    /// The sideways launch speed (m/s) that brings a ball bowled at <paramref name="speed"/> with
    /// <paramref name="rpm"/> of spin to <paramref name="target"/> (X) where it meets the rack, by the lane's own prediction.
    /// </summary>
    private float AcrossFor(float target, float speed, float rpm)
    {
        var start = _ball!.Transform.Position;
        var contactZ = GameSceneLayout.HeadPinZ - ContactShortOfHeadPin;
        var straight = (target - start.X) / ((contactZ - start.Z) / speed);
        if (rpm == 0) return straight;
        float Miss(float across)
        {
            var spin = _ball.Spin(new Vector3(across, 0, speed), rpm);
            _path.Plan(OilPattern.Standard, Assets.Models.LaneDimensions.BallRadius, Gravity, new Vector2(start.X, start.Z), new Vector2(across, speed), spin);
            return _path.PositionAt(_path.TimeAtZ(contactZ)).X - target;
        }
        // The landing spot moves almost in step with the sideways speed: a few secant steps find it.
        float a = straight, b = straight + 0.1f, missA = Miss(a), missB = Miss(b);
        for (var i = 0; i < 6 && MathF.Abs(missB) > 1e-3f && missB != missA; i++)
        {
            var next = b - missB * (b - a) / (missB - missA);
            (a, missA) = (b, missB);
            b = next;
            missB = Miss(b);
        }
        return b;
    }

    /// <summary>The pocket on a full rack; otherwise the middle of the pins still standing.</summary>
    private float AimPoint()
    {
        var sum = 0f;
        var standing = 0;
        foreach (var pin in Host.FindComponents<Pin>())
            if (pin.State == PinStatus.Standing)
            {
                sum += pin.Transform.Position.X;
                standing++;
            }
        if (standing == 0 || standing == GameSceneLayout.PinCount) return PocketX;
        return sum / standing;
    }

    // Roughly bell-shaped scatter of a hand's aim, within ±2 × width.
    private static float Spread(GameRandom random, float width) =>
        (random.Value() + random.Value() + random.Value() + random.Value() - 2f) * width;
}
