using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Sound;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Assets.Audio;
using Oskerfell.Game.Diagnostics;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Localisation;
using Oskerfell.Game.Online;

namespace Oskerfell.Game.Scenes;

/// <summary>What every menu screen shares: the long-lived objects, the night backdrop, localised labels and buttons, the toast.</summary>
public static class FrontEndScenery
{
    /// <summary>Left edge and width of the screens' content column, in reference pixels.</summary>
    public const float Margin = 60;
    public const float ColumnWidth = 1080 - 2 * Margin;

    /// <summary>
    /// The objects that live for the whole run. The splash brings them first; every other screen
    /// brings copies too, so it also works when opened on its own, and the copies remove themselves.
    /// </summary>
    public static void AddLongLivedObjects(Scene scene)
    {
        scene.CreateObject("LogRouter").Add<LogRouter>();
        scene.CreateObject("Localisation").Add<LocalisationManager>();
        var music = scene.CreateObject("Music");
        music.Add<AudioSource>(a =>
        {
            a.Clip = GameSounds.MusicLoop;
            a.Loop = true;
            a.PlayOnLoad = true;
            // The music plays on through a paused game and an advert.
            a.IgnoreTimeScale = true;
        });
        music.Add<MusicPlayer>();
        OnlineObjects.AddTo(scene);
    }

    /// <summary>A full-width night sky behind the page, with a moon and a row of graves, so wide windows show no bare edges.</summary>
    public static void AddBackdrop(Scene scene)
    {
        var root = scene.CreateObject("Backdrop");
        root.Add<Canvas>(c =>
        {
            c.SortOrder = -100;
            c.FillWidth = true;
        });
        root.Add<Panel>(p =>
        {
            p.Stretch();
            p.Roundness = 0;
            p.Color = Theme.Night;
            p.RaycastTarget = false;
        });
        Decoration(root, "Glow", new Vector4(0.55f, 0.5f, 0.62f, 0.07f), 1, x: 640, y: -140, w: 560, h: 560);
        Decoration(root, "Moon", Theme.Bone with { W = 0.16f }, 1, x: 760, y: -20, w: 300, h: 300);
        var ground = Theme.Rgb(0x12, 0x0C, 0x1A);
        Decoration(root, "Hill", ground, 1, x: -400, y: 1700, w: 1900, h: 700);
        float[] graves = [40, 250, 520, 800, 960];
        for (var i = 0; i < graves.Length; i++)
            Decoration(root, $"Grave{i}", ground, 0.45f, x: graves[i], y: 1610 + (i % 2) * 40, w: 90, h: 150);
    }

    private static void Decoration(SceneObject root, string name, Vector4 color, float roundness, float x, float y, float w, float h) =>
        root.CreateChild(name).Add<Panel>(p =>
        {
            p.Place(x, y, w, h);
            p.Color = color;
            p.Roundness = roundness;
            p.RaycastTarget = false;
        });

    /// <summary>The screen's own canvas on the portrait page.</summary>
    public static (SceneObject Root, Canvas Canvas) AddScreen(Scene scene, string name = "Canvas")
    {
        var root = scene.CreateObject(name);
        var canvas = root.Add<Canvas>();
        WidgetEventSystem.Of(scene.Host).FocusRingColor = Theme.Slime;
        return (root, canvas);
    }

    /// <summary>A label whose text comes from the language file under <paramref name="key"/>.</summary>
    public static TextLabel Label(SceneObject parent, string name, string key, float size, Vector4 color, float x, float y, float width, float height)
    {
        var label = ThemedWidgets.Label(parent, name, key, size, color);
        label.Place(x, y, width, height);
        label.SceneObject.Add<LocalisedText>(t => t.key = key);
        return label;
    }

    /// <summary>A label whose text is set by code; its font still follows the language.</summary>
    public static TextLabel Value(SceneObject parent, string name, float size, Vector4 color, float x, float y, float width, float height)
    {
        var label = ThemedWidgets.Label(parent, name, "", size, color);
        label.Place(x, y, width, height);
        label.SceneObject.Add<LanguageFontLabel>();
        return label;
    }

    /// <summary>The screen's big heading, outlined so it reads over the moon.</summary>
    public static TextLabel Heading(SceneObject parent, string key, float y, float size = 130)
    {
        var title = Label(parent, "Title", key, size, Theme.Bone, Margin, y, ColumnWidth, size * 1.25f);
        title.Outline = true;
        return title;
    }

    /// <summary>A button whose caption comes from the language file; <paramref name="fill"/> is its colour.</summary>
    public static Button Button(SceneObject parent, string name, string key, float x, float y, float width, float height, Vector4 fill, Action? onClick = null)
    {
        var button = ThemedWidgets.Button(parent, name, key, x, y, width, height, fill);
        // Long captions in some languages take two lines rather than shrinking to a whisper.
        button.Label!.Wrap = true;
        button.Label.SceneObject.Add<LocalisedText>(t => t.key = key);
        if (onClick is not null) button.OnClick.Subscribe(onClick);
        return button;
    }

    /// <summary>A check box with a localised caption, switched by <paramref name="onChange"/>.</summary>
    public static Toggle Toggle(SceneObject parent, string name, string key, float x, float y, Action<bool> onChange, float captionWidth = 700)
    {
        var toggle = ThemedWidgets.Toggle(parent, name, key, x, y, 80);
        var caption = toggle.SceneObject.FindChild("Label")!.Get<TextLabel>()!;
        caption.OffsetMax = new Vector2(24 + captionWidth, 0);
        caption.SceneObject.Add<LocalisedText>(t => t.key = key);
        toggle.OnValueChanged.Subscribe(onChange);
        return toggle;
    }

    /// <summary>A message strip at the foot of the screen for links and sharing; made after the screen's controls, it draws over them.</summary>
    public static StatusToast AddToast(SceneObject root, float top = 1660)
    {
        var holder = root.CreateChild("Toast");
        var card = holder.CreateChild("Card");
        card.Add<Panel>(p =>
        {
            p.Place(Margin, top, ColumnWidth, 150);
            p.Color = Theme.Crypt;
            p.BorderWidth = 4;
            p.BorderColor = Theme.Slime;
            p.Roundness = 0.3f;
            p.ShadowOffset = new Vector2(0, 10);
            p.RaycastTarget = false;
        });
        var message = card.CreateChild("Message").Add<TextLabel>(t =>
        {
            t.Stretch(30, 12, 30, 12);
            t.FontSize = 38;
            t.Color = Theme.Bone;
            t.Wrap = true;
        });
        return holder.Add<StatusToast>(t =>
        {
            t.Card = card;
            t.Message = message;
        });
    }
}
