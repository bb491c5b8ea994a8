using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Localisation;
using static Oskerfell.Game.Scenes.FrontEndScenery;

namespace Oskerfell.Game.Scenes;

/// <summary>The start screen: play, options, quit, the language chooser and the publisher's links.</summary>
public static class StartScene
{
    public const string Name = LevelManager.StartScene;
    public const string PlayButton = "Play";
    public const string OptionsButton = "Options";
    public const string QuitButton = "Quit";
    public const string LanguageChooser = "Language";

    public static void Build(Scene scene)
    {
        AddLongLivedObjects(scene);
        AddBackdrop(scene);
        var (root, _) = AddScreen(scene);
        var levels = root.Add<LevelManager>();

        var title = Heading(root, "game_title", 200, 170);
        title.Color = Theme.Slime;
        Label(root, "Subtitle", "game_subtitle", 60, Theme.Bone, Margin, 420, ColumnWidth, 80);

        var play = Button(root, PlayButton, "start_play", 190, 600, 700, 170, Theme.Pumpkin, () => levels.LoadSpecificScene(LevelManager.GameScene));
        Button(root, OptionsButton, "start_options", 190, 810, 700, 130, Theme.Slime, () => levels.LoadSpecificScene(LevelManager.OptionsScene));
        Button(root, QuitButton, "start_quit", 190, 980, 700, 130, Theme.Bone, levels.QuitGame);

        var card = ThemedWidgets.Card(root, "LanguageCard", Margin, 1190, ColumnWidth, 210).SceneObject;
        Label(card, "Caption", "start_language", 44, Theme.Fog, 40, 20, 880, 60).Alignment = HorizontalAlignment.Left;
        var chooser = ThemedWidgets.Dropdown(card, LanguageChooser, 40, 88, 880, 96, LocalisationManager.LanguageList.Select(l => l.ToString()));
        chooser.MaxVisibleItems = 5;

        var links = root.CreateChild("Links");
        var publisher = links.Add<PublisherManager>();
        var share = links.Add<NativeShare>();
        const float width = 225, gap = 20, top = 1480;
        Button(links, "Rate", "start_rate", Margin, top, width, 110, Theme.Bone, publisher.RateGame);
        Button(links, "Feedback", "start_feedback", Margin + (width + gap), top, width, 110, Theme.Bone, publisher.SendFeedback);
        Button(links, "MoreGames", "start_more_games", Margin + 2 * (width + gap), top, width, 110, Theme.Bone, publisher.OpenTarnwickWebsite);
        Button(links, "Share", "share_button", Margin + 3 * (width + gap), top, width, 110, Theme.Bone, share.Share);

        // Made after the buttons, so it draws over them.
        var toast = AddToast(root);
        publisher.Toast = toast;
        share.Toast = toast;

        root.Add<StartScreenManager>(s => s.languageDropDown = chooser);
        root.Add<InitialFocus>(f => f.Target = play);
    }
}
