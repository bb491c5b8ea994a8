using Oskerfell.Engine.Input;
using Oskerfell.Engine.Platform;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Scenes;

namespace Oskerfell.Game.Tests.Frontend;

public class OptionsScreenTests : ScreenFixture
{
    private OptionsController Options => Host.FindComponent<OptionsController>()!;

    private Slider Quality => Find<Slider>("Quality");

    /// <summary>
    /// Returns the names of all ticked colours instead of one, so that two ticks at once, or none,
    /// show up in a test.
    /// </summary>
    private string[] TickedColours() =>
        OptionsScene.BallColours.Select(c => c.Name).Where(name => Host.FindByName("btn" + name)!.FindChild(OptionsController.TickName)!.Get<Panel>()!.Enabled).ToArray();

    [Fact]
    public void A_fresh_install_opens_with_every_switch_on_black_ticked_and_the_level_in_force()
    {
        Open(OptionsScene.Name);

        Assert.True(Find<Toggle>("Instructions").IsOn);
        Assert.True(Find<Toggle>("ZombieSounds").IsOn);
        Assert.True(Find<Toggle>("Notifications").IsOn);
        Assert.Equal(["Black"], TickedColours());
        // Nothing stored yet: the slider shows the level the platform runs at, so leaving keeps it.
        Assert.Equal(QualitySettings.Of(Host).DefaultLevel, Quality.Value);
        Assert.Equal("Version: " + AppInfo.Version, TextOf("Version"));
        Assert.Equal("High", TextOf("QualityName"));
    }

    /// <summary>
    /// The list has four levels, 0 to 3. A stored 5 is shown as 3 and also written back as 3; 2 and
    /// 0 lie within the list and stay as they are.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 3)]
    [InlineData(2, 2, 2)]
    [InlineData(0, 0, 0)]
    public void A_stored_level_beyond_the_machine_s_list_is_cut_back_to_its_last(int stored, int shown, int kept)
    {
        // Must replace the platform's list before the screen opens, as the slider takes its range
        // from it.
        Host.SetService(new QualitySettings(["Low", "Medium", "High", "Ultra"], defaultLevel: 2));
        PlayerPrefsManager.SetQualitySetting(stored);
        Open(OptionsScene.Name);

        Assert.Equal(shown, Quality.Value);
        Assert.Equal(kept, PlayerPrefsManager.GetQualitySetting());
    }

    [Fact]
    public void The_level_is_stored_on_change_and_put_in_force_only_when_leaving_and_only_if_it_differs()
    {
        var switches = new List<int>();
        // Collects each level that is really put in force, so an empty list means that no switch
        // took place.
        QualitySettings.Of(Host).Changed += switches.Add;
        Open(OptionsScene.Name);

        Press(Engine.Input.Key.Escape);
        // Leaving with the level unchanged must not set it again.
        Assert.Empty(switches);
        Assert.Equal(StartScene.Name, Host.Scenes.Current.Name);

        Open(OptionsScene.Name);
        Quality.Value = 1;
        Assert.Equal(1, PlayerPrefsManager.GetQualitySetting());
        // The preference already says 1 while the game still runs at 3; Back brings the two
        // together.
        Assert.Equal(3, QualitySettings.Of(Host).Level);
        Click(OptionsScene.BackButton);
        Assert.Equal([1], switches);
        Assert.Equal(StartScene.Name, Host.Scenes.Current.Name);
    }

    [Fact]
    public void A_slider_between_levels_chooses_the_lower_one()
    {
        Open(OptionsScene.Name);
        // With whole numbers on, the slider could not hold 2.7. The controller drops the fraction
        // and does not round, so 2.7 gives 2.
        Quality.WholeNumbers = false;
        Quality.Value = 2.7f;
        Assert.Equal(2, Options.currentQualityLvl);
        Assert.Equal(2, PlayerPrefsManager.GetQualitySetting());
    }

    [Fact]
    public void Choosing_a_colour_ticks_it_alone_and_a_colour_without_a_button_ticks_none()
    {
        Open(OptionsScene.Name);
        Click("btnPurple");
        Assert.Equal("Purple", PlayerPrefsManager.GetBallColour());
        Assert.Equal(["Purple"], TickedColours());

        PlayerPrefsManager.SetBallColour("Chartreuse");
        // The colour was stored without a click, so the scene has to open again for the ticks to
        // follow it.
        Open(OptionsScene.Name);
        Assert.Empty(TickedColours());
    }

    [Fact]
    public void Defaults_restore_everything_but_notifications_and_the_slider_follows()
    {
        // Every value starts away from its default, so a setting that Defaults forgot would be
        // seen.
        PlayerPrefsManager.SetBallColour("Red");
        PlayerPrefsManager.SetZombieSounds(false);
        PlayerPrefsManager.SetShowInstructions(false);
        PlayerPrefsManager.SetPushNotifications(false);
        PlayerPrefsManager.SetQualitySetting(0);
        Open(OptionsScene.Name);

        Click("Defaults");

        // The last value stays false: Defaults leaves the choice about notifications to the
        // player.
        Assert.Equal(("Black", true, true, false), (PlayerPrefsManager.GetBallColour(), PlayerPrefsManager.GetZombieSounds(), PlayerPrefsManager.GetShowInstructions(), PlayerPrefsManager.GetPushNotifications()));
        Assert.Equal(QualitySettings.Of(Host).DefaultLevel, PlayerPrefsManager.GetQualitySetting());
        Assert.Equal(QualitySettings.Of(Host).DefaultLevel, Quality.Value);
        Assert.True(Find<Toggle>("ZombieSounds").IsOn);
        Assert.False(Find<Toggle>("Notifications").IsOn);
        Assert.Equal(["Black"], TickedColours());
    }

    public static TheoryData<string, Func<bool>> StoredSwitches => new()
    {
        { "AimGuide", PlayerPrefsManager.GetShowAimGuide },
        { "InstantReplay", PlayerPrefsManager.GetInstantReplay },
    };

    [Theory]
    [MemberData(nameof(StoredSwitches))]
    public void A_stored_switch_shows_the_stored_choice_stores_a_change_and_comes_back_on_with_the_defaults(string name, Func<bool> stored)
    {
        Open(OptionsScene.Name);
        Assert.True(Find<Toggle>(name).IsOn);

        Find<Toggle>(name).IsOn = false;
        Assert.False(stored());
        Open(OptionsScene.Name);
        Assert.False(Find<Toggle>(name).IsOn);

        Click("Defaults");
        Assert.True(stored());
        Assert.True(Find<Toggle>(name).IsOn);
    }

    [Fact]
    public void Switches_are_stored_at_once_and_clearing_all_data_shows_a_first_run()
    {
        Open(OptionsScene.Name);
        Click("Instructions");
        Click("ZombieSounds");
        Assert.False(PlayerPrefsManager.GetShowInstructions());
        Assert.False(PlayerPrefsManager.GetZombieSounds());
        PlayerPrefsManager.SetLastScore(120);

        Click("ClearData");

        Assert.Equal(0, PlayerPrefsManager.GetHighScore());
        // Asks for the key itself, because the getter gives true both for a stored true and for
        // nothing stored.
        Assert.False(Engine.Platform.PreferenceStore.Of(Host).HasKey(PlayerPrefsManager.SHOW_INSTRUCTIONS));
        Assert.True(Find<Toggle>("Instructions").IsOn);
    }

    [Fact]
    public void A_button_that_stays_pressed_keeps_its_pressed_tint_after_the_pointer_leaves()
    {
        Open(OptionsScene.Name);
        var push = Find<Button>("PushTest");
        var pressed = push.Colors.TintOf(SelectionState.Pressed);
        Click(push);
        // Moves the pointer off the button; the ticks after it leave time for a tint to change
        // back if it were going to.
        Engine.Input.InputState.Of(Host).MovePointer(new System.Numerics.Vector2(1, 1));
        Tick(30);

        Assert.Equal(pressed, push.Graphic.Tint);
        // An ordinary button is compared as well, so the test can't pass because all buttons share
        // one tint.
        Assert.NotEqual(pressed, Find<Button>("Defaults").Graphic.Tint);
    }

    /// <summary>
    /// With nothing stored, level 3 stays in force. A stored 1 is used as it is, and a stored 9
    /// lies beyond the list and ends at 3.
    /// </summary>
    [Theory]
    [InlineData(null, 3)]
    [InlineData(1, 1)]
    [InlineData(9, 3)]
    public void The_stored_level_is_put_in_force_at_start_up_when_there_is_one(int? stored, int inForce)
    {
        if (stored is int level) PlayerPrefsManager.SetQualitySetting(level);
        StoredQuality.ApplyAtStartUp(QualitySettings.Of(Host));
        Assert.Equal(inForce, QualitySettings.Of(Host).Level);
    }

    [Fact]
    public void The_name_typed_and_the_country_picked_are_kept_shown_again_and_cleared_with_all_data()
    {
        PlayerPrefsManager.SetCountry("JP");
        Open(OptionsScene.Name);
        var country = Find<Dropdown>(OptionsScene.CountryChooser);
        Assert.Equal("Japan", country.CaptionText);
        Assert.Equal("From this computer", country.Options[0]);
        country.Open();
        Assert.Equal(country.Options.Count, country.Items.Count);
        Assert.True(country.Items.Count > 200);
        country.Close();

        Click(OptionsScene.DisplayNameField);
        InputState.Of(Host).TypeText("Grave\tDiggér");
        Tick();
        Press(Engine.Input.Key.Enter);
        var toast = Host.FindComponent<CountryNotice>()!.Toast!;
        country.Value = country.Options.IndexOf("Germany");

        Assert.Equal(("GraveDiggér", "DE"), (PlayerPrefsManager.GetDisplayName(), PlayerPrefsManager.GetCountry()));
        Assert.Equal("Your best moves with you to this country's leaderboard. You can change country once a day.", toast.Showing);
        Assert.Equal(OptionsScene.Name, Host.Scenes.Current.Name);

        country.Value = 0;
        Assert.Equal("", PlayerPrefsManager.GetCountry());
        country.Value = country.Options.IndexOf("Germany");
        Click("ClearData");
        Assert.Equal(("", ""), (PlayerPrefsManager.GetDisplayName(), PlayerPrefsManager.GetCountry()));
        Assert.Equal(("", 0), (Find<TextField>(OptionsScene.DisplayNameField).Text, country.Value));
    }

    [Fact]
    public void The_first_country_entry_names_what_the_computer_tells()
    {
        // Set before the screen opens, because the text of the first entry is made then. With no
        // country stored, that entry is the one shown.
        World.Country = "FR";
        Open(OptionsScene.Name);
        Assert.Equal("From this computer (France)", Find<Dropdown>(OptionsScene.CountryChooser).CaptionText);
    }

    [Theory]
    [InlineData("Zed \U0001F9DF\U0001F480 \u00e9", "Zed \u00e9", "Left out 2 sign(s) the leaderboard can't show: names use Latin letters, digits and punctuation.")]
    [InlineData("  Bonehead  ", "Bonehead", null)]
    [InlineData("Abcdefghijklmnopqrstuvwxyz", "Abcdefghijklmnopqrst", "Names stop at 20 characters.")]
    [InlineData("Abcdefghijklmnopqrst\U0001F480xyz", "Abcdefghijklmnopqrst", "Names stop at 20 characters. Left out 1 sign(s) the leaderboard can't show: names use Latin letters, digits and punctuation.")]
    public void The_name_field_says_what_it_left_out_and_shows_the_name_as_the_board_will(string typed, string kept, string? notice)
    {
        Open(OptionsScene.Name);

        Click(OptionsScene.DisplayNameField);
        InputState.Of(Host).TypeText(typed);
        Tick();
        Press(Engine.Input.Key.Enter);

        Assert.Equal(kept, PlayerPrefsManager.GetDisplayName());
        Assert.Equal(kept, Find<TextField>(OptionsScene.DisplayNameField).Text);
        Assert.Equal(notice, Host.FindComponent<NameFieldNotice>()!.Toast!.Showing);
    }
}
