using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Scenes;
using Oskerfell.Tests.Shared;

namespace Oskerfell.Game.Tests.Online;

/// <summary>The final screen of the first game on a fresh install, against the real service.</summary>
[Collection(RunsAloneCollection.Name)]
public sealed class FirstFinalScreenTests : OnlineTestState
{
    [Fact]
    public async Task A_screen_opened_before_the_sign_in_is_in_still_gets_this_game_s_ranks_and_rows()
    {
        // Every answer waits a second, so the sign-in cannot be in before the screen opens.
        await using var service = await LocalService.StartAsync(s => s.ResponseDelayMilliseconds = 1000);
        using var device = new PlayerDevice(NewPlayerFolder(), service.ConnectionFor("GB"));
        device.Host.SetService<IFontMetricsSource>(new FontMetricsLibrary(TestWorld.PackagedData));
        device.Host.Scenes.Register(FinishScene.Name, scene =>
        {
            FinishScene.Build(scene);
            // The screen's patience runs on the device's stepped clock, which frames push far ahead of the answers' real delay.
            foreach (var screen in scene.Host.FindComponents<FinalSceneController>()) screen.LeaderboardPatienceSeconds = 600;
        });
        StoredBest.Finish(133);
        Assert.False(device.Manager.authenticated);

        device.Host.Scenes.LoadScene(FinishScene.Name);
        device.TickUntil(() => device.Host.FindComponent<FinalSceneController>() is { LeaderboardSettled: true, RanksSettled: true }, "the final screen");

        var screen = device.Host.FindComponent<FinalSceneController>()!;
        Assert.Equal(("1", "1"), (screen.worldRankingField!.Text, screen.CountryRankingField!.Text));
        Assert.Equal([("1", "133", true)], screen.LeaderboardTable!.Shown.Select(r => (r.Rank, r.Score, r.IsOwn)));
    }
}
