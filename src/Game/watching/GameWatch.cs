using Oskerfell.Engine.Core;
using Oskerfell.Engine.Platform;
using Oskerfell.Engine.Services;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Lane;
using Oskerfell.Game.Records;
using Oskerfell.Game.Scenes;

namespace Oskerfell.Game.Watching;

/// <summary>
/// Someone's game played again on the lane for the player to watch: the record's inputs on their
/// steps, with the usual camera and scorecard, paused, faster or skipped to the next bowl. The lane
/// runs in the player's own host, so for the length of the watch its settings are a copy in memory
/// and its analytics go nowhere: the watched game's score, best and end never reach the player's own
/// scores, best, statistics or pending actions.
/// </summary>
public sealed class GameWatch : Component
{
    public const string ObjectName = "GameWatch";

    /// <summary>The paces the speed control steps through, in whole frames per frame of real time.</summary>
    public static readonly int[] Speeds = [1, 2, 4];

    /// <summary>The pace of a skip to the next bowl.</summary>
    public const int SkipRate = 8;

    public GameRecord Record { get; set; } = null!;

    /// <summary>The name of the player whose game this is, as the board shows it.</summary>
    public string PlayerName { get; set; } = "";

    /// <summary>The scene to go back to; null when the game should end with the watch (a record opened from the command line).</summary>
    public string? ReturnScene { get; set; }

    private PreferenceStore? _playersSettings;
    private IAnalyticsService? _playersAnalytics;
    private bool _restored;
    private int _speedIndex;
    private int _skipPastBowls = -1;
    private GameManager? _manager;
    private Ball? _ball;

    /// <summary>The watch under way in <paramref name="host"/>, if any.</summary>
    public static GameWatch? Of(GameHost host) => host.GetService<GameWatch>();

    /// <summary>Opens the lane on <paramref name="record"/>; the record must be one this build can play.</summary>
    public static GameWatch Begin(GameHost host, GameRecord record, string playerName, string? returnScene)
    {
        var watch = Prepare(host, record, playerName, returnScene);
        host.Scenes.LoadScene(WatchScene.Name);
        return watch;
    }

    /// <summary>Readies the watch of <paramref name="record"/> for the <see cref="WatchScene"/> that opens next.</summary>
    public static GameWatch Prepare(GameHost host, GameRecord record, string playerName, string? returnScene)
    {
        var holder = host.KeptScene.CreateObject(ObjectName);
        holder.Add<ReplayDriver>(d => d.Record = record);
        var watch = holder.Add<GameWatch>(w =>
        {
            w.Record = record;
            w.PlayerName = playerName;
            w.ReturnScene = returnScene;
        });
        return watch;
    }

    /// <summary>Whole frames run per frame of real time, unless skipping.</summary>
    public int Speed => Speeds[_speedIndex];

    public bool IsPaused { get; private set; }

    public bool IsSkipping => _skipPastBowls >= 0;

    /// <summary>True once the watched game has reached its end (or its player's leave).</summary>
    public bool IsOver => _manager is { IsGameOver: true } || ReplayDriver.Of(Host) is { Left: true };

    /// <summary>The lane's count of the watched game so far, 0 before the lane opens.</summary>
    public int BowlsCounted => ReplayDriver.Of(Host)?.Recorder?.Bowls.Count ?? 0;

    protected override void OnLoad()
    {
        SceneObject.KeepAcrossScenes();
        Host.SetService(this);
        _playersSettings = PreferenceStore.Of(Host);
        Host.SetService(_playersSettings.CopyInMemory());
        _playersAnalytics = Host.GetService<IAnalyticsService>();
        Host.SetOrRemoveService<IAnalyticsService>(null);
        // The lane reads these as it opens: the watched game's own pace, and no how-to card over it.
        PlayerPrefsManager.SetQuickLane(Record.Pace == GameManager.QuickLanePace);
        PlayerPrefsManager.SetShowInstructions(false);
    }

    protected override void OnFrame()
    {
        if (_manager is null or { IsDestroyed: true })
        {
            _manager = Host.FindComponent<GameManager>();
            _ball = Host.FindComponent<Ball>();
        }
        if (!IsSkipping) return;
        var waiting = _ball is { IsDestroyed: false, IsBallInPlay: false } ball && ball.SceneObject.ActiveSelf;
        if (IsOver || (BowlsCounted > _skipPastBowls && waiting)) StopSkipping();
    }

    public void TogglePause()
    {
        IsPaused = !IsPaused;
        Clock.TimeScale = IsPaused ? 0 : 1;
    }

    public void NextSpeed()
    {
        _speedIndex = (_speedIndex + 1) % Speeds.Length;
        if (!IsSkipping) Clock.PlaybackRate = Speed;
    }

    /// <summary>Runs on quickly until the lane has counted one more bowl and the ball is back.</summary>
    public void NextBowl()
    {
        if (IsOver) return;
        if (IsPaused) TogglePause();
        _skipPastBowls = BowlsCounted;
        Clock.PlaybackRate = SkipRate;
    }

    /// <summary>Ends the watch: the player's own settings come back and the board (or the end of the game) follows.</summary>
    public void Back()
    {
        if (_restored) return;
        Restore();
        SceneObject.Destroy();
        if (ReturnScene is null) Host.Quit();
        else Host.Scenes.LoadScene(ReturnScene);
    }

    protected override void OnDestroy() => Restore();

    private void StopSkipping()
    {
        _skipPastBowls = -1;
        Clock.PlaybackRate = Speed;
    }

    private void Restore()
    {
        if (_restored) return;
        _restored = true;
        Clock.TimeScale = 1;
        Clock.PlaybackRate = 1;
        if (_playersSettings is not null) Host.SetService(_playersSettings);
        Host.SetOrRemoveService(_playersAnalytics);
        if (Of(Host) == this) Host.SetOrRemoveService<GameWatch>(null);
    }
}
