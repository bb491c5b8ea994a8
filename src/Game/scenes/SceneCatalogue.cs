using Oskerfell.Engine.Core;

namespace Oskerfell.Game.Scenes;

/// <summary>The game's scenes in build order.</summary>
public static class SceneCatalogue
{
    public static void RegisterAll(GameHost host)
    {
        host.Scenes.Register(ScorecardScene.Name, ScorecardScene.Build);
        host.Scenes.Register(GameScene.Name, GameScene.Build);
        host.Scenes.Register(GameSceneFinishStandIn.Name, GameSceneFinishStandIn.Build);
        host.Scenes.Register(GameSparksTestScene.Name, GameSparksTestScene.Build);
        host.Scenes.Register(WidgetGalleryScene.Name, WidgetGalleryScene.Build);
        LaneViewScene.Register(host);
    }
}
