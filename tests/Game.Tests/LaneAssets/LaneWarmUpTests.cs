using Oskerfell.Engine.Core;
using Oskerfell.Game.Assets;
using Oskerfell.Game.Records;
using Oskerfell.Game.Tests.Records;

namespace Oskerfell.Game.Tests.LaneAssets;

public class LaneWarmUpTests
{
    // The window opens a lane of its own on a worker while the menus show; nothing of it may reach the
    // window's host or the games bowled beside it and after it.
    [Fact]
    public async Task A_lane_warmed_up_beside_a_game_leaves_that_game_and_the_callers_host_alone()
    {
        var record = RecordedGame.Record;
        var window = new GameHost(new SteppedTime());

        var beside = Task.Factory.StartNew(() => LaneReplay.Play(record), TaskCreationOptions.LongRunning);
        Assert.True(await LaneWarmUp.Start());
        var after = LaneReplay.Play(record);

        Assert.Equal(record.Bowls, (await beside).Bowls);
        Assert.Equal(record.Bowls, after.Bowls);
        Assert.Same(window, GameHost.Current);
        Assert.Equal("Empty", window.Scenes.Current.Name);
    }
}
