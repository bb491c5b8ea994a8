/*
 * Plays the real splash and start scenes in turn and checks that an error logged in the second
 * still reaches analytics, exactly once. Tick(0) lets a requested scene load without game time
 * passing.
 */
using Oskerfell.Engine.Core;
using Oskerfell.Game.Diagnostics;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Scenes;

namespace Oskerfell.Game.Tests.Diagnostics;

public class LogRouterInGameTests : IsolatedGameState
{
    [Fact]
    public void The_first_scene_brings_the_router_so_errors_of_any_later_scene_reach_analytics()
    {
        var host = Host;
        host.Scenes.Register(SplashScene.Name, SplashScene.Build);
        host.Scenes.Register(StartScene.Name, StartScene.Build);
        host.Scenes.LoadScene(SplashScene.Name);
        host.Tick(0);
        host.Scenes.LoadScene(StartScene.Name);
        host.Tick(0);

        Engine.Log.Log.Error("the crypt door is stuck");
        Assert.Single(Recorded.Events, e => e.Name == "Error" && (string)e.Data!["ErrorCondition"]! == "the crypt door is stuck");
    }
}
