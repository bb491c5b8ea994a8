using Oskerfell.Backend.Server.Verification;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Records;
using Oskerfell.Game.Scenes;
using Oskerfell.Game.Tests.Records;
using Oskerfell.Game.Watching;
using Oskerfell.Tests.Shared;
using Oskerfell.Verification;

namespace Oskerfell.Game.Tests.Online;

/// <summary>The final screen's Watch control against the real service, which plays every filed game again.</summary>
[Collection(RunsAloneCollection.Name)]
public sealed class BoardWatchTests : OnlineTestState
{
    [Fact]
    public async Task Watch_on_another_player_s_row_opens_their_game_on_the_lane_and_a_row_without_a_game_says_why()
    {
        await using var service = await LocalService.StartAsync(s => s.Verification = VerificationMode.Required, new LaneVerifier());
        var game = RecordedGame.Record;
        string ann;
        using (var first = new PlayerDevice(NewPlayerFolder(), service.ConnectionFor("GB")))
        {
            first.SignIn();
            var ranked = false;
            first.Manager.RankEvent += () => ranked = true;
            PlayerPrefsManager.SetLastScore(game.Score);
            BestGameRecord.Save(first.Host, game);
            first.Manager.SubmitScoreToGameSparks();
            first.TickUntil(() => ranked, "the ranks of the first player's game");
            ann = first.Manager.PlayerID!;
        }

        using var second = new PlayerDevice(NewPlayerFolder(), service.ConnectionFor("GB"));
        second.Host.SetService<IFontMetricsSource>(new FontMetricsLibrary(TestWorld.PackagedData));
        SceneCatalogue.RegisterAll(second.Host);
        second.SignIn();
        second.Host.Scenes.LoadScene(FinishScene.Name);
        second.TickUntil(() => second.Host.FindComponent<FinalSceneController>() is { LeaderboardArrived: true }, "the board");
        var table = second.Host.FindComponent<FinalSceneController>()!.LeaderboardTable!;
        var row = Assert.Single(table.Shown);
        Assert.Equal((ann, $"{game.Score}"), (row.PlayerId, row.Score));
        Assert.NotNull(table.SceneObject.FindDescendant(LeaderboardTable.WatchButtonName)?.Get<Button>());
        var watch = second.Host.FindComponent<BoardWatch>()!;

        // A row the service holds no game for says so on the screen, which stays.
        watch.Watch(row with { PlayerId = "000000000000000000000000" });
        second.TickUntil(() => !watch.IsFetching, "the refusal");
        Assert.Equal(LanguageFont.Text("watch_not_ranked"), second.Host.FindComponent<StatusToast>()!.Showing);

        watch.Watch(row);
        second.TickUntil(() => second.Host.Scenes.Current.Name == WatchScene.Name, "the watched game's lane");
        var watching = GameWatch.Of(second.Host)!;
        Assert.Equal(GameRecordFormat.WriteText(game), GameRecordFormat.WriteText(watching.Record));
        Assert.Equal(row.Player, watching.PlayerName);

        watching.Back();
        second.TickUntil(() => second.Host.Scenes.Current.Name == FinishScene.LeaderboardViewName, "the board again");
    }
}
