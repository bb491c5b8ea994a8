using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Online;

namespace Oskerfell.Game.Scenes;

/// <summary>The developer's screen for the online features: one text that collects every line.</summary>
public static class GameSparksTestScene
{
    public const string Name = "GameSparksTest";

    public static void Build(Scene scene)
    {
        OnlineObjects.AddTo(scene);
        var canvas = scene.CreateObject("Canvas");
        canvas.Add<Canvas>();
        canvas.Add<Panel>(p => { p.Stretch(); p.Roundness = 0; p.Color = Theme.Night; });
        var output = canvas.CreateChild("Output").Add<TextLabel>(t =>
        {
            t.Stretch(40, 80, 40, 80);
            t.FontPath = Theme.BodyFont;
            t.FontSize = 36;
            t.Color = Theme.Bone;
            t.Alignment = HorizontalAlignment.Left;
            t.VerticalAlignment = VerticalAlignment.Top;
            t.Wrap = true;
            t.ShrinkToFit = false;
        });
        scene.CreateObject("GameSparksTest").Add<GameSparksTest>(t => t.output = output);
    }
}
