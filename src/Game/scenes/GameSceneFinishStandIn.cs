using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Frontend;

namespace Oskerfell.Game.Scenes;

/// <summary>
/// A plain end-of-game card under the final screen's name: it shows the score and the best score for a
/// few seconds and sets up the lane for the next game.
/// </summary>
public static class GameSceneFinishStandIn
{
    public const string Name = LevelManager.FinishScene;

    public static void Build(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.Add<Canvas>();
        canvas.Add<Panel>(p => { p.Stretch(); p.Roundness = 0; p.Color = Theme.Night; });
        var label = canvas.CreateChild("Score").Add<TextLabel>(t =>
        {
            t.Place(60, 700, 960, 400);
            t.FontPath = Theme.DisplayFont;
            t.FontSize = 120;
            t.Color = Theme.Bone;
            t.Wrap = true;
        });
        canvas.Add<LevelManager>();
        canvas.Add<NextGameCard>(c => c.ScoreLabel = label);
    }
}
