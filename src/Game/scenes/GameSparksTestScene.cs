using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Localisation;
using Oskerfell.Game.Online;

namespace Oskerfell.Game.Scenes;

/// <summary>The developer's screen for the online features: one text that collects every line.</summary>
public static class GameSparksTestScene
{
    public const string Name = "GameSparksTest";

    public static void Build(Scene scene)
    {
        scene.CreateObject("Localisation").Add<LocalisationManager>();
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
        canvas.CreateChild("Keys").Add<TextLabel>(t =>
        {
            t.Place(40, 1830, 1000, 60);
            t.FontPath = Theme.BodyFont;
            t.FontSize = 32;
            t.Color = Theme.Fog;
            t.Text = "S: submit score    R: ranks    T: push test";
        });
        var screen = scene.CreateObject("GameSparksTest");
        var test = screen.Add<GameSparksTest>(t => t.output = output);
        screen.Add<GameSparksTestKeys>(k => k.Screen = test);
    }
}
