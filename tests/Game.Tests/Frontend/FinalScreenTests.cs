using System.Text.Json.Nodes;
using Oskerfell.Backend.Client;
using Oskerfell.Backend.Client.Responses;
using Oskerfell.Engine.Platform;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Lane;
using Oskerfell.Game.Online;
using Oskerfell.Game.Scenes;
using Oskerfell.Game.Scoring;

namespace Oskerfell.Game.Tests.Frontend;

public class FinalScreenTests : ScreenFixture
{
    // A service that never answers: the client keeps trying a closed port, and nothing times out.
    private readonly BackendClient _silent;

    public FinalScreenTests()
    {
        _silent = new BackendClient(
            new BackendClientOptions(new Uri("ws://127.0.0.1:9/ws"), new BackendCredentials("key", "secret"), TimeProvider.System) { RequestTimeout = TimeSpan.FromHours(1) },
            DeviceIdentity.LoadOrCreate(Folder));
        _silent.Start();
        Host.SetService(new BackendPump(_silent));
    }

    public override void Dispose()
    {
        _silent.DisposeAsync().AsTask().Wait();
        base.Dispose();
    }

    /// <summary>
    /// Looked up anew at each use, so after a second Open it gives the new screen's controller. It
    /// is null while another scene is open.
    /// </summary>
    private FinalSceneController Screen => Host.FindComponent<FinalSceneController>()!;

    /// <summary>
    /// Carries a world rank and no country rank, which lets a test see that the country label is
    /// left alone.
    /// </summary>
    private static GetLeaderboardEntriesResponse Ranks(int world) =>
        new(new JsonObject { ["HIGH_SCORE"] = new JsonObject { ["rank"] = (long)world } });

    /// <summary>
    /// An error is still an answer: it ends a wait for the leaderboard although it brings no rows.
    /// </summary>
    private static AroundMeLeaderboardResponse_HIGH_SCORE FailedLeaderboard() =>
        new(new JsonObject { ["error"] = new JsonObject { ["code"] = "TEST" } });

    [Fact]
    public void A_game_of_nought_shows_nought_beside_the_stored_best_and_the_version_line()
    {
        PlayerPrefsManager.SetLastScore(187);
        // The nought replaces 187 as the last score but not as the best, so the labels read 0 and
        // 187.
        PlayerPrefsManager.SetLastScore(0);
        Open(FinishScene.Name);

        Assert.Equal(("0", "187"), (TextOf("Score"), TextOf("HighScore")));
        Assert.Equal("Version: " + AppInfo.Version, TextOf("Version"));
    }

    [Fact]
    public void The_held_game_fills_the_score_and_the_scorecard_and_no_game_leaves_the_card_blank()
    {
        Open(FinishScene.Name);
        Assert.Equal("", TextOf("1"));

        var scores = new ScoreManager();
        foreach (var pins in new[] { 10, 7, 3, 9 }) scores.PinFallThisBowl(pins);
        Host.CreateObject("PersistScore").Add<PersistScore>().Result = scores.Result();
        Open(FinishScene.Name);

        Assert.Equal(("20", "39"), (TextOf("1"), TextOf("Score")));
        Assert.Equal("X", Host.FindByName("1")!.FindChild("Bowl1")!.Get<TextLabel>()!.Text);
        Assert.Equal("/", Host.FindByName("2")!.FindChild("Bowl2")!.Get<TextLabel>()!.Text);
    }

    [Fact]
    public void Ranks_and_leaderboard_fill_their_own_labels_whichever_comes_first()
    {
        Open(FinishScene.Name);
        var manager = GameSparkManager.instance!;
        var waiting = Screen.LeaderboardList!.Text;

        manager.GameSparksProcessLeaderboardReponse(Ranks(world: 4));
        Assert.Equal("4", TextOf("WorldRank"));
        // The reply had no country rank, so this label keeps its waiting text.
        Assert.Equal("Calculating...", TextOf("CountryRank"));
        Assert.Equal(waiting, Screen.LeaderboardList!.Text);
        Assert.False(Screen.LeaderboardSettled);

        manager.ProcessLeaderboardRequest(FailedLeaderboard());
        Assert.Equal(manager.LeaderboardText, Screen.LeaderboardList!.Text);
        // Both flags are needed here: the ranks came with the first reply and the board with the
        // second.
        Assert.True(Screen.LeaderboardSettled && Screen.RanksSettled);
    }

    [Fact]
    public void A_board_read_before_the_ranks_is_shown_but_the_wait_goes_on_for_one_read_after_them()
    {
        Open(FinishScene.Name);
        var manager = GameSparkManager.instance!;

        manager.ProcessLeaderboardRequest(FailedLeaderboard());
        Assert.True(Screen.LeaderboardArrived);
        // A board read before the ranks may not yet include the game just played, so it counts as
        // arrived but not as settled.
        Assert.False(Screen.LeaderboardSettled);

        manager.GameSparksProcessLeaderboardReponse(Ranks(world: 2));
        // The same failed reply settles the board this time, because the ranks are already in.
        manager.ProcessLeaderboardRequest(FailedLeaderboard());
        Assert.True(Screen.LeaderboardSettled);
    }

    [Fact]
    public void Rows_that_arrive_while_the_leaderboard_view_is_hidden_are_still_there_when_it_shows()
    {
        Open(FinishScene.Name);
        Assert.Equal("Summoning the leaderboard...", Screen.LeaderboardList!.Text);
        GameSparkManager.instance!.ProcessLeaderboardRequest(FailedLeaderboard());
        // Taken while the view is still hidden, to be compared with the label once the view has
        // slid in.
        var rows = Screen.LeaderboardList.Text;

        Click(FinishScene.ShowLeaderboardButton);
        Tick(40);

        Assert.Equal(GameSparkManager.instance.LeaderboardText, rows);
        Assert.Equal(rows, Screen.LeaderboardList.Text);
    }

    [Fact]
    public void Without_an_answer_the_screen_waits_its_patience_on_the_machine_clock_then_says_so()
    {
        Open(FinishScene.Name);
        // A headless run steps a minute of frames in a blink; the service has had no time at all.
        Tick(60 * 60);
        // An hour of waiting measured in frames would pass here unnoticed; 3600 ticks leave the
        // wait open because it is not counted in frames.
        Assert.False(Screen.LeaderboardSettled);

        WallTime.Pass(Screen.LeaderboardPatienceSeconds);
        // The clock alone changes nothing on the screen; it takes a tick for the controller to see
        // that its patience has run out.
        Tick();
        Assert.True(Screen.LeaderboardSettled);
        Assert.Equal("The leaderboard is resting in peace. Try again later.", Screen.LeaderboardList!.Text);
        Assert.Equal(("-", "-"), (TextOf("WorldRank"), TextOf("CountryRank")));
    }

    [Fact]
    public void Offline_the_ranks_say_so_at_once_and_the_screen_waits_for_nothing()
    {
        // A pump without a client means offline. It replaces the silent one from the constructor
        // and must be set before the screen opens. No tick follows Open, so the labels must be
        // right at once.
        Host.SetService(new BackendPump(null));
        Open(FinishScene.Name);
        Assert.Equal(("Offline", "Offline"), (TextOf("WorldRank"), TextOf("CountryRank")));
        Assert.True(Screen.LeaderboardSettled && Screen.RanksSettled);
    }

    [Fact]
    public void The_rows_show_as_a_table_with_the_player_s_own_line_marked()
    {
        Open(FinishScene.Name);
        // The player's own line is found by comparing this ID with the userId of the rows, so it
        // has to be set before the reply is processed.
        GameSparkManager.instance!.authenticatedUserID = "0123456789abcdef0123beef";
        // Rank 1 comes in both lists and must be shown once. The jump from 1 to 11 becomes a "..."
        // row, while 11 to 12 leaves no gap. A player without a name is called Zombie plus the
        // last four characters of the ID in capitals, so an ID ending in beef gives "Zombie BEEF".
        GameSparkManager.instance.ProcessLeaderboardRequest(new AroundMeLeaderboardResponse_HIGH_SCORE(new JsonObject
        {
            ["first"] = new JsonArray(Row(1, "aaaaaaaaaaaaaaaaaaaa0001", 280, "Ghoul")),
            ["data"] = new JsonArray(Row(1, "aaaaaaaaaaaaaaaaaaaa0001", 280, "Ghoul"), Row(11, "bbbbbbbbbbbbbbbbbbbb0002", 150, ""), Row(12, "0123456789abcdef0123beef", 140, null)),
        }));

        Click(FinishScene.ShowLeaderboardButton);
        Tick(40);
        var table = Screen.LeaderboardTable!;
        Assert.True(table.IsActiveAndEnabled);
        Assert.False(Screen.LeaderboardList!.IsActiveAndEnabled);
        Assert.Equal(
            [("1", "Ghoul", "280", false), ("...", "", "", false), ("11", "Zombie 0002", "150", false), ("12", "Zombie BEEF", "140", true)],
            table.Shown.Select(r => (r.Rank, r.Player, r.Score, r.IsOwn)));
        Assert.Equal("12", Host.FindByName(LeaderboardTable.OwnRowName)!.FindChild("Rank")!.Get<TextLabel>()!.Text);
        // The plain text is built from the same reply and must have the same gap line between
        // ranks 1 and 11.
        Assert.StartsWith("1 - Score = 280" + Environment.NewLine + "..." + Environment.NewLine + "11 - Score = 150", GameSparkManager.instance.LeaderboardText, StringComparison.Ordinal);
    }

    /// <summary>
    /// A null name leaves the userName key out, while an empty one keeps the key with no text; both
    /// have to lead to the made-up name.
    /// </summary>
    private static JsonObject Row(long rank, string userId, long score, string? name)
    {
        var row = new JsonObject { ["rank"] = rank, ["userId"] = userId, ["Score"] = score };
        if (name is not null) row["userName"] = name;
        return row;
    }

    [Fact]
    public void A_screen_that_is_gone_hears_no_more_from_the_backend_manager()
    {
        Open(FinishScene.Name);
        var first = Screen;
        // The text is kept from before the scene change, so that a late write to the old label
        // would show as a difference.
        var firstRank = first.worldRankingField!.Text;
        Open(StartScene.Name);
        Open(FinishScene.Name);
        var manager = GameSparkManager.instance!;

        manager.GameSparksProcessLeaderboardReponse(Ranks(world: 9));

        Assert.True(first.IsDestroyed);
        Assert.Equal(firstRank, first.worldRankingField.Text);
        Assert.Equal("9", TextOf("WorldRank"));
        // A handler left behind by the first screen could also fail instead of writing, and that
        // would show up in the log.
        Assert.DoesNotContain(Logged, entry => entry.Type == Engine.Log.LogType.Exception);
    }

    [Fact]
    public void The_panel_slides_to_the_leaderboard_and_back_and_keys_lead_home()
    {
        Open(FinishScene.Name);
        Assert.True(Host.FindByName("ScoreView") is not null);
        // FindByName gives null for the view that is switched off, so null here means hidden, not
        // missing from the scene.
        Assert.Null(Host.FindByName("LeaderboardView"));

        Click(FinishScene.ShowLeaderboardButton);
        // Gives the slide time to finish; the view that leaves is switched off by its end.
        Tick(40);
        Assert.True(Screen.animationController!.GetBool(FinalSceneController.ShowLeaderboardParameter));
        Assert.Null(Host.FindByName("ScoreView"));
        Assert.NotNull(Host.FindByName("LeaderboardView"));

        Click(FinishScene.ShowScoreButton);
        Tick(40);
        Assert.NotNull(Host.FindByName("ScoreView"));
        Assert.Null(Host.FindByName("LeaderboardView"));

        Press(Engine.Input.Key.Escape);
        Assert.Equal(StartScene.Name, Host.Scenes.Current.Name);
    }

    [Fact]
    public void Play_again_starts_a_new_game()
    {
        Open(FinishScene.Name);
        Click(FinishScene.PlayAgainButton);
        Assert.Equal(LevelManager.GameScene, Host.Scenes.Current.Name);
        Assert.Contains("NewGameStarted", Recorded.Events.Select(e => e.Name));
    }
}
