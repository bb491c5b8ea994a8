using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Frontend;
using static Oskerfell.Game.Scenes.FrontEndScenery;

namespace Oskerfell.Game.Scenes;

/// <summary>The lane's place in the build order until the lane scene is merged: a scorecard that fills itself.</summary>
public static class LaneStandInScene
{
    public const string Name = LevelManager.GameScene;

    private static int _gamesBuilt;

    public static void Build(Scene scene)
    {
        AddLongLivedObjects(scene);
        AddBackdrop(scene);
        var (root, _) = AddScreen(scene);
        var levels = root.Add<LevelManager>();
        scene.CreateObject("PersistScore").Add<StandInFrameHolder>();
        var scorecard = ScorecardView.Build(root, (1080 - ScorecardView.Width) / 2, 860);
        root.Add<LaneStandIn>(l =>
        {
            l.Levels = levels;
            l.Scorecard = scorecard;
            l.Seed = ++_gamesBuilt;
        });
    }
}
