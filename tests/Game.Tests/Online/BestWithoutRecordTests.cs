using Oskerfell.Game.Frontend;
using Oskerfell.Game.Online;
using Oskerfell.Game.Records;

namespace Oskerfell.Game.Tests.Online;

/// <summary>The best is submitted only with the record of the game that set it.</summary>
[Collection(RunsAloneCollection.Name)]
public sealed class BestWithoutRecordTests : OnlineTestState
{
    [Theory]
    [InlineData("an edited settings file", 300, null)]
    [InlineData("a record of another score", 250, 180)]
    public async Task A_best_without_its_own_record_stays_on_the_device_and_the_ranks_already_held_are_asked_for(string situation, int best, int? recordScore)
    {
        await using var service = await LocalService.StartAsync();
        using var device = new PlayerDevice(NewPlayerFolder(), service.ConnectionFor("GB"));
        var manager = device.Manager;
        var ranks = 0;
        manager.RankEvent += () => ranks++;
        device.SignIn();
        PlayerPrefsManager.SetHighScore(best);
        if (recordScore is int score) BestGameRecord.Save(device.Host, new GameRecord(LaneRules.Version, 1, [], [], score));

        manager.SubmitScoreToGameSparks();
        device.TickUntil(() => ranks == 1, "the ranks the service holds");

        Assert.True(CountLogged($"The best score {best} has no game record of its own, so it is not submitted.") == 1, situation);
        Assert.Equal(0, CountLogged("There was an error submitting latest score."));
        Assert.Equal(SubmissionState.None, manager.Submission);
        // Nothing was filed: the service holds no rank for the player.
        Assert.Equal(("Calculating...", "Calculating..."), (manager.WorldRanking, manager.CountryRanking));
    }
}
