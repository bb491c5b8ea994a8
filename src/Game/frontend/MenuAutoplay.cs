using System.Numerics;
using System.Text.Json.Nodes;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;
using Oskerfell.Engine.Services;
using Oskerfell.Engine.Widgets;

namespace Oskerfell.Game.Frontend;

/// <summary>
/// The built-in player's hand on the menus: it presses the start screen's play button, skips an
/// advert once it may, waits on the final screen for the leaderboard (or for the screen to give up
/// on it), writes the game's result as one JSON line, and then plays again or quits after
/// <see cref="Games"/> games. Every press goes through the pointer, as a player's would.
/// </summary>
public sealed class MenuAutoplay : Component
{
    public const string PlayButton = "Play";
    public const string PlayAgainButton = "PlayAgain";

    /// <summary>The lane's instructions panel and its close control: a player taps it away before bowling.</summary>
    public const string InstructionsPanel = "InstructionsPanel";
    public const string InstructionsClose = "CloseButton";

    /// <summary>Games to play before quitting; 0 plays on until stopped.</summary>
    public int Games;

    /// <summary>Real seconds the final screen stays up once it has settled, so a watcher can read it; 0 moves on at once.</summary>
    public float FinalScreenSeconds;

    /// <summary>Where the result lines go; standard output unless a test listens.</summary>
    public TextWriter Output = Console.Out;

    /// <summary>Where the lane's player writes its report of each game, for the game's line to carry.</summary>
    public StringWriter LaneReports { get; } = new();

    private Scene? _handled;
    private Scene? _reported;
    private double _moveOnAt;
    private float? _heldTimeScale;

    /// <summary>Games whose final screen has been reached.</summary>
    public int GamesFinished { get; private set; }

    public static MenuAutoplay Attach(GameHost host, int games, float finalScreenSeconds = 0) =>
        host.KeptScene.CreateObject("MenuAutoplay").Add<MenuAutoplay>(a =>
        {
            a.Games = games;
            a.FinalScreenSeconds = finalScreenSeconds;
        });

    protected override void OnFrame()
    {
        var input = InputState.Of(Host);
        if (input.IsSimulating || Host.Scenes.IsLoadPending) return;
        if (Adverts.Of(Host) is InGameAdverts { Showing: { } advert })
        {
            if (advert.CanSkip && advert.SkipButton is { CanInteract: true } skip) Tap(skip);
            return;
        }
        var scene = Host.Scenes.Current;
        if (scene == _handled) return;
        switch (scene.Name)
        {
            case LevelManager.StartScene:
                if (Find(PlayButton) is { } play && Tap(play)) _handled = scene;
                break;
            case LevelManager.GameScene:
                if (Host.FindByName(InstructionsPanel)?.FindChild(InstructionsClose)?.Get<Widget>() is { } close) Tap(close);
                break;
            case LevelManager.FinishScene:
                FinishGame(scene);
                break;
        }
    }

    private void FinishGame(Scene scene)
    {
        var screen = Host.FindComponent<FinalSceneController>();
        if (screen is null) return;
        if (!screen.LeaderboardSettled || !screen.RanksSettled)
        {
            // The service takes as long as it takes; holding the game clock meanwhile keeps a seeded
            // run's next game the same however long that is.
            if (_heldTimeScale is null)
            {
                _heldTimeScale = Clock.TimeScale;
                Clock.TimeScale = 0;
            }
            return;
        }
        if (_heldTimeScale is { } timeScale) Clock.TimeScale = timeScale;
        _heldTimeScale = null;
        if (_reported != scene)
        {
            _reported = scene;
            GamesFinished++;
            Output.WriteLine(ResultLine(screen));
            Output.Flush();
            _moveOnAt = Clock.RealTimeSinceStartup + FinalScreenSeconds;
        }
        if (Clock.RealTimeSinceStartup < _moveOnAt) return;
        _handled = scene;
        if (Games > 0 && GamesFinished >= Games)
        {
            Host.Quit();
            return;
        }
        if (Find(PlayAgainButton) is { } again) Tap(again);
    }

    /// <summary>
    /// The game's line: the lane player's report of the game (its bowls, marks, totals and scores)
    /// with the final screen's texts added, as one JSON object.
    /// </summary>
    public string ResultLine(FinalSceneController screen)
    {
        var reports = LaneReports.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        LaneReports.GetStringBuilder().Clear();
        var line = reports.Length > 0 && JsonNode.Parse(reports[^1]) is JsonObject report ? report : new JsonObject { ["game"] = GamesFinished };
        line["scoreShown"] = screen.scoreField?.Text;
        line["bestShown"] = screen.HighScoreField?.Text;
        line["worldRank"] = screen.worldRankingField?.Text;
        line["countryRank"] = screen.CountryRankingField?.Text;
        line["leaderboard"] = screen.LeaderboardList?.Text;
        var board = new JsonArray();
        foreach (var row in screen.LeaderboardTable?.Shown ?? [])
            board.Add(new JsonObject { ["rank"] = row.Rank, ["player"] = row.Player, ["score"] = row.Score, ["own"] = row.IsOwn });
        line["board"] = board;
        return line.ToJsonString();
    }

    private Selectable? Find(string name)
    {
        foreach (var selectable in Host.FindComponents<Selectable>())
            if (selectable.Name == name && selectable.CanInteract) return selectable;
        return null;
    }

    private bool Tap(Widget target)
    {
        var input = InputState.Of(Host);
        var rect = target.ScreenRect(input.ScreenSize);
        if (rect.Width <= 0 || rect.Height <= 0) return false;
        input.Simulate(PointerScript.Tap(input.FromWindowPixels(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2))));
        return true;
    }
}
