using Oskerfell.Game.Frontend;
using Oskerfell.Game.Online;

namespace Oskerfell.Game.Tests.Online;

/// <summary>Several players, each on their own device, one after another against the same real service.</summary>
[Collection(RunsAloneCollection.Name)]
public sealed class LeaderboardFlowTests : OnlineTestState
{
    [Fact]
    public async Task Players_see_everyone_on_the_world_board_and_only_compatriots_on_their_country_board()
    {
        await using var service = await LocalService.StartAsync();
        var gb1 = PlayFinalScreen(service, "GB", 200);
        var us = PlayFinalScreen(service, "US", 150);
        var gb2 = PlayFinalScreen(service, "GB", 100);

        Assert.Equal(("1", "1"), (gb1.World, gb1.Country));
        Assert.Equal(("2", "1"), (us.World, us.Country));
        Assert.Equal(("3", "2"), (gb2.World, gb2.Country));

        var yourScore = gb2.YourScore;
        Assert.Equal(
            "1 - Score = 200" + Environment.NewLine + "2 - Score = 150" + Environment.NewLine + $"3 - Score = 100  -- {yourScore} --" + Environment.NewLine + Environment.NewLine,
            gb2.Leaderboard);

        // The typed country board, read from the last device again: only the two British players.
        using var again = new PlayerDevice(gb2.Folder, service.ConnectionFor("GB"));
        again.SignIn();
        AroundMeLeaderboardResponse_HIGH_SCORE_COUNTRY? answer = null;
        new AroundMeLeaderboardRequest_HIGH_SCORE_COUNTRY().SetEntryCount(5)
            .Send(again.Host.RequireService<OnlineServices>().Client, response => answer = response);
        again.TickUntil(() => answer is not null, "the country board");
        Assert.False(answer!.HasErrors);
        Assert.Equal([gb1.PlayerId, gb2.PlayerId], answer.Data_HIGH_SCORE_COUNTRY.Select(row => row.UserId!));
        Assert.All(answer.Data_HIGH_SCORE_COUNTRY, row => Assert.Equal("GB", row.Country));
    }

    private (string World, string Country, string Leaderboard, string PlayerId, string Folder, string YourScore) PlayFinalScreen(LocalService service, string region, int score)
    {
        var folder = NewPlayerFolder();
        using var device = new PlayerDevice(folder, service.ConnectionFor(region));
        var manager = device.Manager;
        var ranked = false;
        var listed = false;
        manager.RankEvent += () => ranked = true;
        manager.LeaderboardEvent += () => listed = true;
        device.SignIn();

        StoredBest.Finish(score);
        manager.SubmitScoreToGameSparks();
        device.TickUntil(() => ranked, "the ranks");
        // The around-me answer may come before the submission lands, so ask once the score is in.
        manager.GetLeaderboardEntries();
        device.TickUntil(() => listed, "the leaderboard");
        var yourScore = Oskerfell.Game.Localisation.LocalisationManager.instance!.GetLocalisedString("your_score");
        return (manager.WorldRanking, manager.CountryRanking, manager.LeaderboardText, manager.PlayerID!, folder, yourScore);
    }
}
