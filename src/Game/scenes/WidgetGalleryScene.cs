/*
 * Shows the widgets on one page with made-up content, without touching any saved setting. Build
 * creates the canvas and a status line, then passes the local function Say to BuildButtons,
 * BuildToggles and BuildChoosers. Their handlers report each action through it, so the status line
 * shows which event fired last. All texts are plain strings, and the long-lived objects are not
 * added.
 */
using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Frontend;

namespace Oskerfell.Game.Scenes;

/// <summary>Every kind of widget on one page in the game's look, to try them by hand and to take pictures of.</summary>
public static class WidgetGalleryScene
{
    public const string Name = "WidgetGallery";

    private static readonly string[] Languages =
        ["English", "日本語", "한국어", "简体中文", "Deutsch", "Français", "Português", "Español", "Italiano", "Bahasa Indonesia"];

    /// <summary>
    /// Separate from the list in OptionsScene: these names serve only as captions, object names and
    /// status text, and are not stored.
    /// </summary>
    private static readonly (string Name, Vector4 Color)[] BallColours =
    [
        ("Black", Theme.Rgb(0x22, 0x20, 0x28)), ("Red", Theme.Blood), ("Pumpkin", Theme.Pumpkin), ("Slime", Theme.Slime),
        ("Bone", Theme.Bone), ("Blue", Theme.Rgb(0x3A, 0x6E, 0xD8)), ("Purple", Theme.Rgb(0x8A, 0x4A, 0xC8)), ("Gold", Theme.Rgb(0xE8, 0xC0, 0x3A)),
    ];

    public static void Build(Scene scene)
    {
        var root = scene.CreateObject("Canvas");
        var canvas = root.Add<Canvas>();
        root.Add<Panel>(p =>
        {
            p.Stretch();
            p.Roundness = 0;
            p.Color = Theme.Night;
            // The backdrop covers the whole canvas, so it is kept from taking pointer hits.
            p.RaycastTarget = false;
        });
        // Set on the host's event system, not on this canvas, so it is not limited to the widgets
        // built here.
        WidgetEventSystem.Of(scene.Host).FocusRingColor = Theme.Slime;

        var title = ThemedWidgets.Label(root, "Title", "Widget Gallery", 120, Theme.Bone, Theme.DisplayFont);
        title.Place(60, 50, 960, 150);
        title.Outline = true;

        var status = ThemedWidgets.Label(root, "Status", "Tap, drag, scroll, or use Tab and the arrows", 40, Theme.Fog);
        status.Place(60, 1830, 960, 60);
        // Captures the status label, which is why the label is made before the cards.
        void Say(string text) => status.Text = text;
        canvas.BackAction.Subscribe(() => Say("Back pressed"));

        BuildButtons(root, Say);
        BuildToggles(root, Say);
        BuildChoosers(root, Say);
    }

    private static void BuildButtons(SceneObject root, Action<string> say)
    {
        var card = ThemedWidgets.Card(root, "Buttons", 60, 230, 960, 400).SceneObject;
        Heading(card, "Buttons");
        ThemedWidgets.Button(card, "Play", "Play", 40, 110, 430, 120, Theme.Pumpkin).OnClick.Subscribe(() => say("Play clicked"));
        ThemedWidgets.Button(card, "Options", "Options", 490, 110, 430, 120, Theme.Slime).OnClick.Subscribe(() => say("Options clicked"));
        var disabled = ThemedWidgets.Button(card, "Disabled", "Disabled", 40, 250, 430, 120, Theme.Pumpkin);
        // Has no click handler, as it is there to show the disabled look.
        disabled.Interactable = false;
        var quit = ThemedWidgets.Button(card, "Quit", "Quit", 490, 250, 430, 120, Theme.Bone);
        quit.OnClick.Subscribe(() => say("Quit clicked"));
    }

    private static void BuildToggles(SceneObject root, Action<string> say)
    {
        var card = ThemedWidgets.Card(root, "Toggles", 60, 660, 960, 420).SceneObject;
        Heading(card, "Toggles and slider");
        var instructions = ThemedWidgets.Toggle(card, "Instructions", "Instructions", 40, 110, 80);
        // Sets the starting state without raising the event, so the opening hint stays in the
        // status line.
        instructions.SetIsOnWithoutNotify(true);
        instructions.OnValueChanged.Subscribe(on => say($"Instructions {(on ? "on" : "off")}"));
        var sounds = ThemedWidgets.Toggle(card, "Sounds", "Zombie sounds", 40, 215, 80);
        sounds.OnValueChanged.Subscribe(on => say($"Zombie sounds {(on ? "on" : "off")}"));

        var group = card.Add<ToggleGroup>();
        string[] levels = ["Low", "Medium", "High"];
        for (var i = 0; i < levels.Length; i++)
        {
            // A copy for each round. The loop variable i is shared by all rounds and is 3 once the
            // loop ends, so a handler using levels[i] would run past the array.
            var level = levels[i];
            var radio = ThemedWidgets.Toggle(card, level, level, 560, 110 + i * 75, 60, round: true);
            radio.Group = group;
            // Starts on Medium, index 1, after the group has been set.
            radio.SetIsOnWithoutNotify(i == 1);
            radio.OnValueChanged.Subscribe(on =>
            {
                // Only the radio that turns on reports, so the one being turned off cannot
                // overwrite the message.
                if (on) say($"Detail {level}");
            });
        }

        // The text must match the starting value given to the slider below, because that value is
        // set without notifying.
        var quality = ThemedWidgets.Label(card, "Quality", "Quality 2", 44, Theme.Bone);
        quality.Place(720, 330, 200, 60);
        quality.Alignment = HorizontalAlignment.Right;
        var slider = ThemedWidgets.Slider(card, "Slider", 60, 320, 620, 80);
        slider.WholeNumbers = true;
        // Raised before the value is set, so that the starting value of 2 lies within the range.
        slider.MaxValue = 3;
        slider.SetValueWithoutNotify(2);
        slider.OnValueChanged.Subscribe(value =>
        {
            quality.Text = $"Quality {value:0}";
            say($"Quality {value:0}");
        });
    }

    private static void BuildChoosers(SceneObject root, Action<string> say)
    {
        var card = ThemedWidgets.Card(root, "Choosers", 60, 1110, 960, 700).SceneObject;
        Heading(card, "Drop-down and lists");
        var language = ThemedWidgets.Dropdown(card, "Language", 40, 100, 880, 100, Languages);
        // The index fits because the drop-down was filled from this same array in the same order.
        language.OnValueChanged.Subscribe(index => say($"Language {Languages[index]}"));

        var balls = ThemedWidgets.ScrollList(card, "Balls", 40, 230, 430, 440, out var list);
        // Shared by all the click handlers. Each one reads it when clicked, by which time it holds
        // every tile, including those added after that handler was subscribed.
        var ticks = new List<(string Name, Panel Tick)>();
        foreach (var (colourName, colour) in BallColours)
        {
            var button = ThemedWidgets.Button(list, "btn" + colourName, colourName, 0, 0, 0, 96, Theme.Crypt);
            button.Roundness = 0.4f;
            button.ShadowOffset = Vector2.Zero;
            var label = button.Label!;
            label.Color = Theme.Bone;
            label.FontPath = Theme.BodyFont;
            label.Alignment = HorizontalAlignment.Left;
            // Leaves 100 on the left, where the swatch ends at 80, and 60 on the right, where the
            // tick starts 52 from the edge.
            label.Stretch(100, 8, 60, 8);
            // Offsets from 24 to 80 across and 28 either way from the middle make a square of 56,
            // which full roundness turns into a circle.
            button.SceneObject.CreateChild("Swatch").Add<Image>(i =>
            {
                i.AnchorMin = new Vector2(0, 0.5f);
                i.AnchorMax = new Vector2(0, 0.5f);
                i.OffsetMin = new Vector2(24, -28);
                i.OffsetMax = new Vector2(80, 28);
                i.Roundness = 1;
                i.Color = colour;
                i.BorderWidth = 3;
                i.BorderColor = Theme.Fog;
                i.RaycastTarget = false;
            });
            var tick = button.SceneObject.CreateChild("Tick").Add<Panel>(p =>
            {
                p.AnchorMin = new Vector2(1, 0.5f);
                p.AnchorMax = new Vector2(1, 0.5f);
                p.OffsetMin = new Vector2(-52, -14);
                p.OffsetMax = new Vector2(-24, 14);
                p.Roundness = 1;
                p.Color = Theme.Slime;
                p.RaycastTarget = false;
            });
            // Black starts as the chosen ball. The name must be one in BallColours, or no tick
            // would show at first.
            tick.Enabled = colourName == "Black";
            ticks.Add((colourName, tick));
            button.OnClick.Subscribe(() =>
            {
                // Sets every tick, not just the clicked one, so exactly one stays on. Clicking the
                // chosen ball again leaves it chosen.
                foreach (var (name, mark) in ticks) mark.Enabled = name == colourName;
                say($"Ball {colourName}");
            });
        }

        // Makes 24 rows with falling scores, from "1. Ghoul 01 - Score = 293" down to 300 - 24 * 7
        // = 132 for rank 24. At font size 36 they are taller than the 440 of the view, so there is
        // something to scroll.
        var rows = string.Join("\n", Enumerable.Range(1, 24).Select(rank => $"{rank}. Ghoul {rank:00} - Score = {300 - rank * 7}"));
        ThemedWidgets.ScrollText(card, "Leaderboard", 490, 230, 430, 440, rows, 36);
    }

    /// <summary>
    /// Places the heading at the same spot in every card, ending at 24 + 70 = 94, so a card's
    /// content has to start below that.
    /// </summary>
    private static void Heading(SceneObject card, string text)
    {
        var heading = ThemedWidgets.Label(card, "Heading", text, 52, Theme.Pumpkin, Theme.DisplayFont);
        heading.Place(40, 24, 880, 70);
        heading.Alignment = HorizontalAlignment.Left;
    }
}
