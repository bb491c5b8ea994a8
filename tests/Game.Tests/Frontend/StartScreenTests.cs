using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Localisation;
using Oskerfell.Game.Scenes;

namespace Oskerfell.Game.Tests.Frontend;

public class StartScreenTests : ScreenFixture
{
    private Dropdown Chooser => Find<Dropdown>(StartScene.LanguageChooser);

    [Theory]
    [InlineData("Russian", 0, "English")]
    [InlineData("Spanish", 7, "Español")]
    [InlineData("korean", 0, "English")]
    public void The_chooser_opens_on_the_stored_language_and_English_for_any_other(string stored, int index, string caption)
    {
        PlayerPrefsManager.SetLanguage(stored);
        Open(StartScene.Name);
        var loads = Recorded.Events.Count(e => e.Name == "LangaugeLoaded");

        Assert.Equal(index, Chooser.Value);
        Assert.Equal(caption, Chooser.CaptionText);
        Tick(10);
        Assert.Equal(loads, Recorded.Events.Count(e => e.Name == "LangaugeLoaded"));
    }

    [Fact]
    public void With_the_stored_language_cleared_the_chooser_shows_the_language_still_in_use()
    {
        PlayerPrefsManager.SetLanguage("German");
        Open(StartScene.Name);
        PlayerPrefsManager.DeleteAllPlayerPrefs();
        Open(StartScene.Name);
        Assert.Equal(4, Chooser.Value);
    }

    [Fact]
    public void Picking_Korean_stores_it_loads_its_file_and_relabels_the_screen()
    {
        Open(StartScene.Name);
        Assert.Equal("Play", Find<Button>(StartScene.PlayButton).Label!.Text);

        Click(Chooser);
        Click(Chooser.Items[2]);

        Assert.Equal("Korean", PlayerPrefsManager.GetLanguage());
        Assert.Equal("플레이", Find<Button>(StartScene.PlayButton).Label!.Text);
        Assert.Equal(LocalisedText.OtherFont, Find<Button>(StartScene.PlayButton).Label!.FontPath);
        Assert.Equal("한국어", Chooser.CaptionText);
        Assert.Equal(StartScene.Name, Host.Scenes.Current.Name);
    }

    [Theory]
    [InlineData(StartScene.PlayButton, LevelManager.GameScene, "NewGameStarted")]
    [InlineData(StartScene.OptionsButton, LevelManager.OptionsScene, "OptionsScreenLoaded")]
    public void The_buttons_open_their_screens(string button, string scene, string analytics)
    {
        Open(StartScene.Name);
        Click(button);
        Assert.Equal(scene, Host.Scenes.Current.Name);
        Assert.Contains(analytics, Recorded.Events.Select(e => e.Name));
    }

    [Fact]
    public void Enter_plays_and_quit_asks_the_host_to_end()
    {
        Open(StartScene.Name);
        Press(Engine.Input.Key.Enter);
        Assert.Equal(LevelManager.GameScene, Host.Scenes.Current.Name);

        Open(StartScene.Name);
        Click(StartScene.QuitButton);
        Assert.True(Host.QuitRequested);
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Japanese")]
    [InlineData("German")]
    public void The_language_list_names_every_language_in_its_own_name_in_a_font_that_draws_it(string inUse)
    {
        PlayerPrefsManager.SetLanguage(inUse);
        Open(StartScene.Name);
        Tick(5);

        Assert.Equal(["English", "日本語", "한국어", "简体中文", "Deutsch", "Français", "Português", "Español", "Italiano", "Bahasa Indonesia"], Chooser.Options);
        Click(Chooser);
        var fonts = Chooser.Items.Select(item => item.SceneObject.FindChild("Label")!.Get<TextLabel>()!.FontPath).ToList();
        Assert.All(fonts.Skip(1).Take(3), font => Assert.Equal(LocalisedText.OtherFont, font));
        Assert.Equal(inUse == "English" ? LocalisedText.EnglishFont : LocalisedText.OtherFont, fonts[4]);
    }
}
