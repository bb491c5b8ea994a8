using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Frontend;
using static Oskerfell.Game.Scenes.FrontEndScenery;

namespace Oskerfell.Game.Scenes;

/// <summary>The options screen: ball colour, the player's name and country, the switches, music, graphics quality, defaults, clearing data and the push test.</summary>
public static class OptionsScene
{
    /// <summary>
    /// Taken from LevelManager so that the name this scene is registered under and the name the
    /// start screen loads cannot drift apart.
    /// </summary>
    public const string Name = LevelManager.OptionsScene;
    public const string BackButton = "Back";
    public const string DisplayNameField = "DisplayName";
    public const string CountryChooser = "Country";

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

        Heading(root, "options_title", 40, 120);

        var balls = ThemedWidgets.Card(root, "BallCard", Margin, 210, ColumnWidth, 340).SceneObject;
        Label(balls, "Caption", "options_ball_colour", 46, Theme.Pumpkin, 40, 16, 880, 64).Alignment = HorizontalAlignment.Left;
        options._ballScroller = BallList(balls, options);

        Profile(root, options, 570);

        var switches = ThemedWidgets.Card(root, "Switches", Margin, 820, ColumnWidth, 620).SceneObject;
        options._showInstructions = Toggle(switches, "Instructions", "options_show_instructions", 40, 25, options.SetShowInstructions, captionWidth: 380);
        options._ZombieSounds = Toggle(switches, "ZombieSounds", "options_zombie_sounds", 40, 115, options.SetZombieSounds);
        options._notifications = Toggle(switches, "Notifications", "options_notifications", 40, 205, options.SetNotifications);
        options._music = Toggle(switches, "MusicToggle", "options_music", 40, 295, options.SetMusic, captionWidth: 300);
        var volume = ThemedWidgets.Slider(switches, "Volume", 480, 305, 420, 60);
        volume.OnValueChanged.Subscribe(options.SetVolume);
        options._volume = volume;

        Label(switches, "QualityCaption", "options_quality", 44, Theme.Bone, 40, 410, 560, 64).Alignment = HorizontalAlignment.Left;
        var name = Value(switches, "QualityName", 44, Theme.Slime, 600, 410, 300, 64);
        name.Alignment = HorizontalAlignment.Right;
        options._QualityName = name;
        var quality = ThemedWidgets.Slider(switches, "Quality", 70, 500, 780, 80);
        quality.WholeNumbers = true;
        quality.OnValueChanged.Subscribe(_ => options.SetQuality());
        options._QualitySlider = quality;

        const float width = 470, gap = 20, top = 1460;
        var defaults = Button(root, "Defaults", "options_defaults", Margin, top, width, 110, Theme.Bone, options.SetDefaults);
        StoredSwitch(switches, "AimGuide", "options_aim_guide", 25, defaults, PlayerPrefsManager.GetShowAimGuide, PlayerPrefsManager.SetShowAimGuide);
        StoredSwitch(switches, "QuickLane", "options_quick_lane", 115, defaults, PlayerPrefsManager.GetQuickLane, PlayerPrefsManager.SetQuickLane);
        StoredSwitch(switches, "InstantReplay", "options_instant_replay", 205, defaults, PlayerPrefsManager.GetInstantReplay, PlayerPrefsManager.SetInstantReplay);
        var clear = Button(root, "ClearData", "options_clear_data", Margin + width + gap, top, width, 110, Theme.Blood, options.DeleteAllPlayerPrefs);
        clear.SceneObject.Add<ButtonStayPressed>();
        var push = Button(root, "PushTest", "options_push_test", Margin, top + 125, ColumnWidth, 95, Theme.Bone, options.SendFCMTestMessage);
        push.SceneObject.Add<ButtonStayPressed>();

        var back = Button(root, BackButton, "back_button", 240, 1705, 600, 125, Theme.Pumpkin, options.SaveAndExitOptions);
        canvas.BackAction.Subscribe(options.SaveAndExitOptions);
        options._AppVersion = Value(root, "Version", 32, Theme.Fog, Margin, 1850, ColumnWidth, 50);
        // Just under the profile card, made last so it draws over the switches while it shows.
        var notice = root.Add<NameFieldNotice>(n => n.Field = options._displayName);
        notice.Toast = AddToast(root, top: 810);
        root.Add<CountryNotice>(n => { n.Chooser = options._country; n.Toast = notice.Toast; });
        root.Add<InitialFocus>(f => f.Target = back);
    }

    /// <summary>A switch in the right-hand column that stores its choice at once and goes back on with the defaults.</summary>
    private static void StoredSwitch(SceneObject card, string name, string key, float y, Button defaults, Func<bool> read, Action<bool> store)
    {
        var toggle = Toggle(card, name, key, 520, y, store, captionWidth: 300);
        card.Add<StoredSwitchOption>(o =>
        {
            o.Switch = toggle;
            o.Defaults = defaults;
            o.Read = read;
            o.Store = store;
        });
    }

    /// <summary>A row of colour tiles, each a swatch over its name, with a ring behind the chosen one.</summary>
    private static ScrollView BallList(SceneObject card, OptionsController options)
    {
        // The view is 900 wide. Six tiles of 136 with five gaps of 10 take 866 before padding, so
        // a further colour would need scrolling.
        var view = card.CreateChild("Balls").Add<ScrollView>(v =>
        {
            v.Place(30, 90, 900, 226);
            v.Horizontal = true;
            v.Color = Theme.Night;
            v.Roundness = 0.25f;
            v.ScrollbarColor = Theme.Fog with { W = 0.6f };
        });
        var list = view.SceneObject.CreateChild("Content");
        // The image is fully transparent and only gives the content a rectangle. Its anchors hold
        // it to the left edge at the full height of the view and give it no width of its own, so
        // the width has to come from the layout of the tiles.
        var content = list.Add<Image>(i =>
        {
            i.Color = Vector4.Zero;
            i.AnchorMin = Vector2.Zero;
            i.AnchorMax = new Vector2(0, 1);
        });
        list.Add<StackLayout>(l =>
        {
            l.Horizontal = true;
            l.Spacing = 10;
            l.Padding = 12;
            l.SidePadding = 14;
        });
        view.Content = content;
        foreach (var (colourName, swatch) in BallColours)
        {
            // Builds the text key from the stored name, for example "ball_colour_Red", so a new
            // colour also needs a text under that key.
            var key = "ball_colour_" + colourName;
            // The object's name comes from the controller's own format, so the two agree on what a
            // tile is called. The caption starts as the bare key, and LocalisedText below gets the
            // same key.
            var button = ThemedWidgets.Button(list, string.Format(System.Globalization.CultureInfo.InvariantCulture, OptionsController.BallButtonFormat, colourName), key, 0, 0, 136, 0, Theme.Crypt);
            button.Roundness = 0.2f;
            button.ShadowOffset = Vector2.Zero;
            var label = button.Label!;
            label.Color = Theme.Bone;
            label.FontSize = 34;
            // Both y anchors are 1, which makes the label a band 52 units high, from 12 to 64 in
            // from that edge, clear of the circles at the other end.
            label.AnchorMin = new Vector2(0, 1);
            label.AnchorMax = new Vector2(1, 1);
            label.OffsetMin = new Vector2(6, -64);
            label.OffsetMax = new Vector2(-6, -12);
            label.SceneObject.Add<Localisation.LocalisedText>(t => t.key = key);
            // The ring is added before the swatch and is 12 units larger in radius, so a rim of it
            // shows around the swatch.
            Circle(button.SceneObject, OptionsController.TickName, Theme.Slime, 50, 0);
            Circle(button.SceneObject, "Swatch", swatch, 38, 3);
            var chosen = colourName;
            // Passes the name from BallColours, not the translated caption, so the stored value
            // does not depend on the language.
            button.OnClick.Subscribe(() => options.SetBallColour(chosen));
        }
        return view;
    }

    /// <summary>What others see of the player: the name on the leaderboards and the country they are ranked in.</summary>
    private static void Profile(SceneObject root, OptionsController options, float top)
    {
        var card = ThemedWidgets.Card(root, "Profile", Margin, top, ColumnWidth, 230).SceneObject;
        Label(card, "NameCaption", "options_display_name", 42, Theme.Bone, 40, 25, 300, 80).Alignment = HorizontalAlignment.Left;
        var field = card.CreateChild(DisplayNameField).Add<TextField>(f =>
        {
            f.Place(340, 25, 580, 80);
            f.Color = Theme.Night;
            f.Colors = ThemedWidgets.ControlColors;
            f.BorderWidth = 4;
            f.BorderColor = Theme.Fog;
            f.TextColor = Theme.Bone;
            // The length limit comes from the online service's class and the character rule from
            // the controller, so both are kept while typing, before SetDisplayName sees the text.
            f.MaxLength = Online.GameSparkManager.MaxDisplayNameLength;
            f.Accepts = OptionsController.IsNameCharacter;
        });
        var text = ThemedWidgets.Label(field.SceneObject, "Text", "", 38, Theme.Bone);
        text.Stretch(28, 4, 28, 4);
        text.Alignment = HorizontalAlignment.Left;
        text.SceneObject.Add<LanguageFontLabel>();
        field.TextLabel = text;
        // Runs when editing ends, not on each key, so half-typed names are not passed on.
        field.OnEndEdit.Subscribe(options.SetDisplayName);
        options._displayName = field;

        Label(card, "CountryCaption", "options_country", 42, Theme.Bone, 40, 125, 300, 80).Alignment = HorizontalAlignment.Left;
        // Starts with an empty list; the controller is given the chooser to work with through
        // _country.
        var country = ThemedWidgets.Dropdown(card, CountryChooser, 340, 125, 580, 80, []);
        country.MaxVisibleItems = 8;
        country.OnValueChanged.Subscribe(options.SetCountry);
        options._country = country;
    }

    /// <summary>
    /// The centre lies halfway across the tile and 72 units from the y = 0 edge. A radius of 50
    /// gives offsets from (-50, 22) to (50, 122), a square that full roundness turns into a circle.
    /// It is no raycast target, so a press on it reaches the tile's button.
    /// </summary>
    private static void Circle(SceneObject tile, string name, Vector4 colour, float radius, float border) =>
        tile.CreateChild(name).Add<Panel>(p =>
        {
            p.AnchorMin = new Vector2(0.5f, 0);
            p.AnchorMax = new Vector2(0.5f, 0);
            p.OffsetMin = new Vector2(-radius, 72 - radius);
            p.OffsetMax = new Vector2(radius, 72 + radius);
            p.Roundness = 1;
            p.Color = colour;
            p.BorderWidth = border;
            p.BorderColor = Theme.Fog;
            p.RaycastTarget = false;
        });
}
