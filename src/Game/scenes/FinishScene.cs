using System.Numerics;
using Oskerfell.Engine.Animation;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Frontend;
using static Oskerfell.Game.Scenes.FrontEndScenery;

namespace Oskerfell.Game.Scenes;

/// <summary>The final screen: the score view and the leaderboard view on one sliding panel, and the way back into a game.</summary>
public static class FinishScene
{
    public const string Name = LevelManager.FinishScene;
    public const string PlayAgainButton = "PlayAgain";
    public const string MainMenuButton = "MainMenu";
    public const string ShowLeaderboardButton = "ShowLeaderboard";
    public const string ShowScoreButton = "ShowScore";

    /// <summary>The same screen opened on its leaderboard view, to look at the table without a click.</summary>
    public const string LeaderboardViewName = "03FinishLeaderboard";

    /// <summary>The views are a little wider than the other screens' column, to hold the whole scorecard.</summary>
    private const float ViewMargin = 20;
    /// <summary>
    /// 1080 - 2 * 20 = 1040, against the 960 of ColumnWidth.
    /// </summary>
    private const float ViewWidth = 1080 - 2 * ViewMargin;

    /// <summary>Seconds the panel takes to slide from one view to the other.</summary>
    private const float SlideSeconds = 0.35f;

    public static void Build(Scene scene) => Build(scene, openOnLeaderboard: false);

    /// <summary>
    /// Differs from the plain Build only in the starting value of the animator's bool, so both
    /// entries go through the same construction.
    /// </summary>
    public static void BuildOnLeaderboard(Scene scene) => Build(scene, openOnLeaderboard: true);

    private static void Build(Scene scene, bool openOnLeaderboard)
    {
        AddLongLivedObjects(scene);
        AddBackdrop(scene);
        var (root, canvas) = AddScreen(scene);
        var levels = root.Add<LevelManager>();
        var controller = root.Add<FinalSceneController>();

        Heading(root, "final_title", 50, 120);

        var panel = root.CreateChild("MainPanel");
        panel.Add<Image>(i =>
        {
            i.Place(0, 220, 1080, 1200);
            i.Color = Vector4.Zero;
            i.RaycastTarget = false;
        });
        var scoreView = ScoreView(panel, controller);
        var leaderboardView = LeaderboardView(panel, controller);
        panel.Add<PanelViews>(v =>
        {
            v.FirstView = scoreView;
            v.SecondView = leaderboardView;
        });
        panel.Add<Animator>(a => a.Controller = SlideController(openOnLeaderboard));
        controller.MainPanel = panel;

        var share = root.Add<NativeShare>(s => s.SavesGameRecord = true);
        var again = Button(root, PlayAgainButton, "final_play_again", Margin, 1450, ColumnWidth, 150, Theme.Pumpkin, () => levels.LoadSpecificScene(LevelManager.GameScene));
        Button(root, MainMenuButton, "final_main_menu", Margin, 1630, 470, 120, Theme.Slime, () => levels.LoadSpecificScene(LevelManager.StartScene));
        Button(root, "Share", "share_button", Margin + 490, 1630, 470, 120, Theme.Bone, share.Share);
        canvas.BackAction.Subscribe(() => levels.LoadSpecificScene(LevelManager.StartScene));
        controller.AppVersion = Value(root, "Version", 32, Theme.Fog, Margin, 1830, ColumnWidth, 50);
        // Made after the buttons, so it draws over them.
        share.Toast = AddToast(root);
        root.Get<BoardWatch>()!.Toast = share.Toast;

        // Swipes find no receiver here: the views switch through their buttons.
        root.Add<SwipeScript>(s => s.SwipeReceiverObject = root);
        root.Add<InitialFocus>(f => f.Target = again);
    }

    private static Widget ScoreView(SceneObject panel, FinalSceneController controller)
    {
        var view = ThemedWidgets.Card(panel, "ScoreView", ViewMargin, 0, ViewWidth, 1200);
        var o = view.SceneObject;
        Label(o, "LastCaption", "final_last_score", 48, Theme.Fog, 40, 40, 460, 64);
        Label(o, "BestCaption", "final_best_score", 48, Theme.Fog, 540, 40, 460, 64);
        controller.scoreField = Value(o, "Score", 170, Theme.Slime, 40, 110, 460, 200);
        controller.HighScoreField = Value(o, "HighScore", 170, Theme.Pumpkin, 540, 110, 460, 200);
        controller.scoreField.Outline = true;
        controller.HighScoreField.Outline = true;

        Label(o, "WorldCaption", "final_world_rank", 44, Theme.Bone, 60, 360, 540, 70).Alignment = HorizontalAlignment.Left;
        Label(o, "CountryCaption", "final_country_rank", 44, Theme.Bone, 60, 450, 540, 70).Alignment = HorizontalAlignment.Left;
        // Both ranks start with the localised text under "calculating", held in fields of the
        // controller.
        controller.worldRankingField = Label(o, "WorldRank", "calculating", 44, Theme.Slime, 600, 360, 380, 70);
        controller.CountryRankingField = Label(o, "CountryRank", "calculating", 44, Theme.Slime, 600, 450, 380, 70);
        controller.worldRankingField.Alignment = HorizontalAlignment.Right;
        controller.CountryRankingField.Alignment = HorizontalAlignment.Right;

        ScorecardView.Build(o, (ViewWidth - ScorecardView.Width) / 2, 640);
        // Centred in the card, (1040 - 500) / 2 = 270, and given the same rectangle as the button
        // that leads back from the leaderboard.
        Button(o, ShowLeaderboardButton, "final_show_leaderboard", 270, 1000, 500, 120, Theme.Slime, controller.ShowLeaderboard);
        return view;
    }

    private static Widget LeaderboardView(SceneObject panel, FinalSceneController controller)
    {
        var view = ThemedWidgets.Card(panel, "LeaderboardView", ViewMargin, 0, ViewWidth, 1200);
        var o = view.SceneObject;
        Label(o, "Heading", "final_leaderboard_title", 64, Theme.Pumpkin, 40, 30, ViewWidth - 80, 90);
        // The controller fills the rows (a placeholder first): a label of the hidden view must not
        // refill itself from its key when the view first shows, over rows that arrived meanwhile.
        var rows = ThemedWidgets.ScrollText(o, "Rows", 40, 140, ViewWidth - 80, 820, "", 40);
        rows.SceneObject.Add<LanguageFontLabel>();
        controller.LeaderboardList = rows;
        controller.LeaderboardTable = Table(o);
        controller.LeaderboardTable.Watch = controller.SceneObject.Add<BoardWatch>().Watch;
        Button(o, ShowScoreButton, "final_show_score", 270, 1000, 500, 120, Theme.Slime, controller.ShowScore);
        return view;
    }

    /// <summary>The table over the rows' box: column titles on top, the lines below them.</summary>
    private static LeaderboardTable Table(SceneObject view)
    {
        var table = view.CreateChild("Table");
        table.Add<Image>(i =>
        {
            i.Place(40, 140, ViewWidth - 80, 820);
            i.Color = Vector4.Zero;
            i.RaycastTarget = false;
        });
        var board = table.Add<LeaderboardTable>();
        Column(table, "RankTitle", "leaderboard_column_rank", 0, board.PlayerColumn, HorizontalAlignment.Center);
        Column(table, "PlayerTitle", "leaderboard_column_player", board.PlayerColumn, board.ScoreColumn, HorizontalAlignment.Left);
        Column(table, "ScoreTitle", "leaderboard_column_score", board.ScoreColumn, board.WatchColumn, HorizontalAlignment.Right);
        // Shown once rows arrive; until then the rows' box says what is happening.
        table.SetActive(false);
        return board;
    }

    private static void Column(SceneObject table, string name, string key, float from, float to, HorizontalAlignment alignment)
    {
        // The zero rectangle is only a start: the anchors and offsets below replace it, so they
        // have to be set after the label is made.
        var title = Label(table, name, key, 38, Theme.Pumpkin, 0, 0, 0, 0);
        // The edges are fractions of the table's width. With the table 960 wide, a column from 0
        // to 0.25 would cover 0 to 240, and its title 16 to 224 after the inset.
        title.AnchorMin = new Vector2(from, 0);
        title.AnchorMax = new Vector2(to, 0);
        title.OffsetMin = new Vector2(16, 10);
        title.OffsetMax = new Vector2(-16, 76);
        title.Alignment = alignment;
    }

    private static AnimatorController SlideController(bool openOnLeaderboard)
    {
        // The parameter's starting value decides the first view: false rests in Opening, true
        // meets Opening's transition and slides to the leaderboard.
        var controller = new AnimatorController("FinalPanel").DeclareBool(FinalSceneController.ShowLeaderboardParameter, openOnLeaderboard);
        var layer = controller.AddLayer();
        // The screen opens on the score view without sliding to it.
        var opening = layer.AddState("Opening");
        var score = layer.AddState("Score", Slide("ToScore", 1, 0));
        var leaderboard = layer.AddState("Leaderboard", Slide("ToLeaderboard", 0, 1));
        // Opening has no clip. If Score were the default, its clip would begin with Blend at 1 and
        // slide in from the leaderboard.
        layer.DefaultState = opening;
        // Opening needs its own way out, since Score is not entered until the player has been to
        // the leaderboard; nothing leads back to Opening.
        opening.AddTransition(leaderboard).WhenBool(FinalSceneController.ShowLeaderboardParameter, true);
        score.AddTransition(leaderboard).WhenBool(FinalSceneController.ShowLeaderboardParameter, true);
        leaderboard.AddTransition(score).WhenBool(FinalSceneController.ShowLeaderboardParameter, false);
        return controller;
    }

    /// <summary>
    /// Two keys, at 0 and at SlideSeconds, carry Blend from one end to the other, so the opposite
    /// slide is the same clip with its ends exchanged.
    /// </summary>
    private static AnimationClip Slide(string name, float from, float to) =>
        new AnimationClip(name, SlideSeconds)
            .Float<PanelViews>("", (views, blend) => views.Blend = blend, Interpolation.Smooth, (0f, from), (SlideSeconds, to));
}
