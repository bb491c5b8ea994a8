using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Frontend;
using static Oskerfell.Game.Scenes.FrontEndScenery;

namespace Oskerfell.Game.Scenes;

/// <summary>The options screen: ball colour, the three switches, music, graphics quality, defaults, clearing data and the push test.</summary>
public static class OptionsScene
{
    public const string Name = LevelManager.OptionsScene;
    public const string BackButton = "Back";

    /// <summary>The ball's colours with their swatches; the names are the stored values.</summary>
    public static readonly (string Name, Vector4 Swatch)[] BallColours =
    [
        ("Black", Theme.Rgb(0x22, 0x20, 0x28)), ("Red", Theme.Blood), ("Blue", Theme.Rgb(0x3A, 0x6E, 0xD8)),
        ("Green", Theme.Slime), ("Purple", Theme.Rgb(0x8A, 0x4A, 0xC8)), ("Orange", Theme.Pumpkin),
    ];

    public static void Build(Scene scene)
    {
        AddLongLivedObjects(scene);
        AddBackdrop(scene);
        var (root, canvas) = AddScreen(scene);
        var levels = root.Add<LevelManager>();
        var options = root.Add<OptionsController>(o => o._levelManager = levels);

        Heading(root, "options_title", 50, 120);

        var balls = ThemedWidgets.Card(root, "BallCard", Margin, 230, ColumnWidth, 520).SceneObject;
        Label(balls, "Caption", "options_ball_colour", 46, Theme.Pumpkin, 40, 20, 880, 64).Alignment = HorizontalAlignment.Left;
        options._ballScroller = BallList(balls, options);

        var switches = ThemedWidgets.Card(root, "Switches", Margin, 780, ColumnWidth, 740).SceneObject;
        options._showInstructions = Toggle(switches, "Instructions", "options_show_instructions", 40, 30, options.SetShowInstructions);
        options._ZombieSounds = Toggle(switches, "ZombieSounds", "options_zombie_sounds", 40, 130, options.SetZombieSounds);
        options._notifications = Toggle(switches, "Notifications", "options_notifications", 40, 230, options.SetNotifications);
        options._music = Toggle(switches, "Music", "options_music", 40, 330, options.SetMusic, captionWidth: 300);
        var volume = ThemedWidgets.Slider(switches, "Volume", 480, 340, 420, 60);
        volume.OnValueChanged.Subscribe(options.SetVolume);
        options._volume = volume;

        Label(switches, "QualityCaption", "options_quality", 44, Theme.Bone, 40, 450, 560, 64).Alignment = HorizontalAlignment.Left;
        var name = Value(switches, "QualityName", 44, Theme.Slime, 600, 450, 300, 64);
        name.Alignment = HorizontalAlignment.Right;
        options._QualityName = name;
        var quality = ThemedWidgets.Slider(switches, "Quality", 60, 540, 780, 80);
        quality.WholeNumbers = true;
        quality.OnValueChanged.Subscribe(_ => options.SetQuality());
        options._QualitySlider = quality;

        const float width = 300, gap = 30, top = 1550;
        Button(root, "Defaults", "options_defaults", Margin, top, width, 110, Theme.Bone, options.SetDefaults);
        var clear = Button(root, "ClearData", "options_clear_data", Margin + width + gap, top, width, 110, Theme.Blood, options.DeleteAllPlayerPrefs);
        clear.SceneObject.Add<ButtonStayPressed>();
        var push = Button(root, "PushTest", "options_push_test", Margin + 2 * (width + gap), top, width, 110, Theme.Bone, options.SendFCMTestMessage);
        push.SceneObject.Add<ButtonStayPressed>();

        var back = Button(root, BackButton, "back_button", 290, 1690, 500, 120, Theme.Pumpkin, options.SaveAndExitOptions);
        canvas.BackAction.Subscribe(options.SaveAndExitOptions);
        options._AppVersion = Value(root, "Version", 32, Theme.Fog, Margin, 1830, ColumnWidth, 50);
        root.Add<InitialFocus>(f => f.Target = back);
    }

    private static ScrollView BallList(SceneObject card, OptionsController options)
    {
        var view = ThemedWidgets.ScrollList(card, "Balls", 40, 100, 880, 390, out var list);
        foreach (var (colourName, swatch) in BallColours)
        {
            var button = ThemedWidgets.Button(list, "btn" + colourName, "ball_colour_" + colourName, 0, 0, 0, 100, Theme.Crypt);
            button.Roundness = 0.4f;
            button.ShadowOffset = Vector2.Zero;
            var label = button.Label!;
            label.Color = Theme.Bone;
            label.Alignment = HorizontalAlignment.Left;
            label.Stretch(110, 10, 80, 10);
            label.SceneObject.Add<Localisation.LocalisedText>(t => t.key = "ball_colour_" + colourName);
            button.SceneObject.CreateChild("Swatch").Add<Image>(i =>
            {
                i.AnchorMin = new Vector2(0, 0.5f);
                i.AnchorMax = new Vector2(0, 0.5f);
                i.OffsetMin = new Vector2(26, -30);
                i.OffsetMax = new Vector2(86, 30);
                i.Roundness = 1;
                i.Color = swatch;
                i.BorderWidth = 3;
                i.BorderColor = Theme.Fog;
                i.RaycastTarget = false;
            });
            button.SceneObject.CreateChild(OptionsController.TickName).Add<Panel>(p =>
            {
                p.AnchorMin = new Vector2(1, 0.5f);
                p.AnchorMax = new Vector2(1, 0.5f);
                p.OffsetMin = new Vector2(-62, -18);
                p.OffsetMax = new Vector2(-26, 18);
                p.Roundness = 1;
                p.Color = Theme.Slime;
                p.RaycastTarget = false;
            });
            var chosen = colourName;
            button.OnClick.Subscribe(() => options.SetBallColour(chosen));
        }
        return view;
    }
}
