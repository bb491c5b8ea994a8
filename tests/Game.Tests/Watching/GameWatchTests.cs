using Oskerfell.Engine.Core;
using Oskerfell.Engine.Platform;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Lane;
using Oskerfell.Game.Records;
using Oskerfell.Game.Scenes;
using Oskerfell.Game.Tests.Records;
using Oskerfell.Game.Watching;

namespace Oskerfell.Game.Tests.Watching;

public sealed class GameWatchTests : IsolatedGameState
{
    private const float FrameSeconds = HeadlessRunner.FrameSeconds;

    private static GameRecord Watched => RecordedGame.Record;

    public GameWatchTests()
    {
        SceneCatalogue.RegisterAll(Host);
        GameRandom.Install(Host, 3);
    }

    [Fact]
    public void A_watched_game_falls_as_it_was_bowled_to_its_last_frame_and_leaves_nothing_of_itself_with_the_player()
    {
        // The player's own best is below the watched game's, and their own game is in the holder.
        PlayerPrefsManager.SetHighScore(12);
        PlayerPrefsManager.SetLastScore(9);
        PlayerPrefsManager.SetShowInstructions(true);
        PlayerPrefsManager.SetQuickLane(false);
        var bestFile = BestGameRecord.PathOf(Host);
        File.WriteAllText(bestFile, "the player's own best game");
        var settings = PreferenceStore.Of(Host);
        var writesBefore = settings.WriteCount;
        var eventsBefore = Recorded.Events.Count;

        var watch = GameWatch.Begin(Host, Watched, "Rival", FinishScene.Name);
        TickUntil(() => watch.IsOver);
        // Past the lane's end-of-game pause, after which a game of the player's own would have moved on.
        Tick(seconds: GameManager.EndGameDelaySeconds + 2);

        var manager = Host.FindComponent<GameManager>()!;
        var recorder = ReplayDriver.Of(Host)!.Recorder!;
        Assert.Equal(WatchScene.Name, Host.Scenes.Current.Name);
        Assert.Equal(Watched.Bowls, recorder.Bowls);
        Assert.Equal(Watched.Score, manager.ScoreKeeper.Frames[^1].CumulativeScore());
        Assert.True(Watched.Score > 12);

        watch.Back();
        Tick(seconds: 0.1);

        Assert.Equal(FinishScene.Name, Host.Scenes.Current.Name);
        Assert.Same(settings, PreferenceStore.Of(Host));
        Assert.Equal(writesBefore, settings.WriteCount);
        Assert.Equal((12, 9, true, false), (PlayerPrefsManager.GetHighScore(), PlayerPrefsManager.GetLastScore(),
            PlayerPrefsManager.GetShowInstructions(), PlayerPrefsManager.GetQuickLane()));
        Assert.Equal("the player's own best game", File.ReadAllText(bestFile));
        Assert.Equal(eventsBefore, Recorded.Events.Count);
        Assert.Null(PersistScore.instance?.Result);
        Assert.Null(ReplayDriver.Of(Host));
        Assert.Null(GameWatch.Of(Host));
        Assert.Equal((1f, 1), (Host.Clock.TimeScale, Host.Clock.PlaybackRate));
    }

    [Fact]
    public void The_watch_controls_pause_speed_up_and_run_on_to_the_next_bowl()
    {
        var watch = GameWatch.Begin(Host, Watched, "Rival", FinishScene.Name);
        TickUntil(() => ReplayDriver.Of(Host)?.Recorder is not null);

        watch.TogglePause();
        var step = Host.Clock.FixedStepCount;
        Tick(seconds: 1);
        Assert.Equal(step, Host.Clock.FixedStepCount);

        watch.NextSpeed();
        Assert.Equal(2, Host.Clock.PlaybackRate);
        watch.NextBowl();
        Assert.False(watch.IsPaused);
        Assert.Equal(GameWatch.SkipRate, Host.Clock.PlaybackRate);
        TickUntil(() => !watch.IsSkipping);
        Assert.Equal(1, watch.BowlsCounted);
        Assert.Equal(2, Host.Clock.PlaybackRate);
        watch.NextSpeed();
        Assert.Equal(4, Host.Clock.PlaybackRate);

        // A drag up the lane is the player's, not the watched game's: it launches nothing.
        var ball = Host.FindComponent<Ball>()!;
        Assert.False(ball.GetComponent<BallDragLaunch>()!.Enabled);
        Assert.All(Host.FindComponents<LaneButton>(), b => Assert.False(b.SceneObject.ActiveInHierarchy));
    }

    [Theory]
    [InlineData("other lane rules", WatchableRecord.OtherRulesKey)]
    [InlineData("another layout", WatchableRecord.OtherRulesKey)]
    [InlineData("a launch no hand makes", WatchableRecord.UnplayableKey)]
    [InlineData("not a record", WatchableRecord.UnplayableKey)]
    public void A_record_this_lane_cannot_play_is_said_so_rather_than_played(string record, string key)
    {
        var text = GameRecordFormat.WriteText(Watched);
        var changed = record switch
        {
            "other lane rules" => text.Replace($"\"rules\":{LaneRules.Version}", $"\"rules\":{LaneRules.Version + 1}"),
            "another layout" => text.Replace($"\"format\":{GameRecord.FormatVersion}", $"\"format\":{GameRecord.FormatVersion + 1}"),
            "a launch no hand makes" => GameRecordFormat.WriteText(Watched with
            {
                Inputs = Watched.Inputs.Select(i => i.Kind == RecordedInputKind.Launch ? i with { SpinRpm = 5000 } : i).ToArray(),
            }),
            _ => "{\"score\":300}",
        };

        var (read, problem, _) = WatchableRecord.Read(changed);

        Assert.Null(read);
        Assert.Equal(key, problem);
    }

    private void Tick(double seconds)
    {
        for (var i = 0; i < seconds / FrameSeconds; i++) Host.Tick(FrameSeconds);
    }

    private void TickUntil(Func<bool> done)
    {
        // A whole game on the quick lane runs well within ten minutes of game time.
        for (var i = 0; i < 10 * 60 * 60 && !done(); i++) Host.Tick(FrameSeconds);
        var driver = ReplayDriver.Of(Host);
        Assert.True(done(), $"scene {Host.Scenes.Current.Name}, bowls {driver?.Recorder?.Bowls.Count} of {Watched.Bowls.Count}, impossible {driver?.Impossible}, step {driver?.Recorder?.Step}, last input {driver?.LastInputStep}");
    }
}
