/*
 * Builds the splash screen: title, subtitle, an empty progress track and a loading text.
 * SplashController gets the LevelManager and a wait time, and ProgressBar links that controller,
 * as its source, to the fill panel.
 */
using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Frontend;
using static Oskerfell.Game.Scenes.FrontEndScenery;

namespace Oskerfell.Game.Scenes;

/// <summary>The first scene: the long-lived objects come to life here while the title shows and the language loads.</summary>
public static class SplashScene
{
    public const string Name = "Splash";

    public static void Build(Scene scene)
    {
        AddLongLivedObjects(scene);
        AddBackdrop(scene);
        var (root, _) = AddScreen(scene);
        var levels = root.Add<LevelManager>();

        var title = Heading(root, "game_title", 640, 190);
        title.Color = Theme.Slime;
        Label(root, "Subtitle", "game_subtitle", 64, Theme.Bone, Margin, 890, ColumnWidth, 90);

        var track = root.CreateChild("Progress").Add<Panel>(p =>
        {
            p.Place(190, 1180, 700, 36);
            p.Color = Theme.Crypt;
            p.Roundness = 1;
            p.BorderWidth = 3;
            p.BorderColor = Theme.Fog with { W = 0.5f };
        });
        // Both x anchors are 0, so the fill has no visible width until its right anchor moves. The
        // offsets of 4 keep it inside the track's border of 3.
        var fill = track.SceneObject.CreateChild("Fill").Add<Panel>(p =>
        {
            p.AnchorMin = Vector2.Zero;
            p.AnchorMax = new Vector2(0, 1);
            p.OffsetMin = new Vector2(4, 4);
            p.OffsetMax = new Vector2(-4, -4);
            p.Color = Theme.Slime;
            p.Roundness = 1;
        });
        Label(root, "Loading", "splash_loading", 44, Theme.Fog, Margin, 1240, ColumnWidth, 70);

        var splash = root.Add<SplashController>(s =>
        {
            s._levelManager = levels;
            s._waitTime = 3f;
        });
        // Added last because it needs both the controller and the fill.
        root.Add<ProgressBar>(b =>
        {
            b.Source = splash;
            b.Fill = fill;
        });
    }
}
