using Oskerfell.Engine.Core;

namespace Oskerfell.Game.Scenes;

/// <summary>The game's scenes in build order: the splash first, then the screens a player moves through, then the test scenes.</summary>
public static class SceneCatalogue
{
    public static void RegisterAll(GameHost host)
    {
        host.Scenes.Register(SplashScene.Name, SplashScene.Build);
        host.Scenes.Register(StartScene.Name, StartScene.Build);
        host.Scenes.Register(OptionsScene.Name, OptionsScene.Build);
        host.Scenes.Register(GameScene.Name, GameScene.Build);
        host.Scenes.Register(FinishScene.Name, FinishScene.Build);
        host.Scenes.Register(ScorecardScene.Name, ScorecardScene.Build);
        host.Scenes.Register(WidgetGalleryScene.Name, WidgetGalleryScene.Build);
        host.Scenes.Register(GameSparksTestScene.Name, GameSparksTestScene.Build);
        LaneViewScene.Register(host);
        PausedLaneScene.Register(host);
        host.Scenes.Register(FinishScene.LeaderboardViewName, FinishScene.BuildOnLeaderboard);
        host.Scenes.Register(WatchScene.Name, WatchScene.Build);
    }
}
