using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;
using Oskerfell.Engine.Log;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Lane;
using Oskerfell.Game.Watching;

namespace Oskerfell.Game.Scenes;

/// <summary>
/// The lane playing someone's game again: the lane as a game shows it, its own controls put away,
/// the watched player's name under the scorecard and the watch's controls along the foot.
/// </summary>
public static class WatchScene
{
    public const string Name = "Watch";
    public const string CanvasName = "WatchCanvas";
    public const string TitleName = "WatchTitle";
    public const string PauseButton = "WatchPause";
    public const string SpeedButton = "WatchSpeed";
    public const string NextBowlButton = "WatchNextBowl";
    public const string BackButton = "WatchBack";

    /// <summary>Above the lane's overlay, below its (unused) cards and an advert.</summary>
    private const int BarSortOrder = 300;

    private const float ButtonTop = 1740;
    private const float ButtonHeight = 120;

    public static void Build(Scene scene)
    {
        // The language lives with the long-lived objects, which a watch opened from the board finds already there.
        FrontEndScenery.AddLongLivedObjects(scene);
        if (GameWatch.Of(scene.Host) is not { } watch)
        {
            Log.Warning("The watch scene plays a game record: open it from the board or with --replay FILE");
            scene.Host.Scenes.LoadScene(LevelManager.StartScene);
            return;
        }
        GameScene.Build(scene);
        PutAwayLaneControls(scene.Host);

        var root = scene.CreateObject(CanvasName);
        var canvas = root.Add<Canvas>(c => c.SortOrder = BarSortOrder);
        canvas.BackAction.Subscribe(watch.Back);
        var title = FrontEndScenery.Value(root, TitleName, 44, Theme.Slime, 40, 40 + ScorecardView.TotalHeight + 24, 1000, 70);
        title.Outline = true;
        var bar = root.Add<WatchBar>(b =>
        {
            b.Watch = watch;
            b.Title = title;
        });
        bar.PauseCaption = Control(root, PauseButton, 40, 240, Theme.Slime, watch.TogglePause).Label;
        bar.SpeedCaption = Control(root, SpeedButton, 295, 230, Theme.Bone, watch.NextSpeed).Label;
        var next = Control(root, NextBowlButton, 540, 250, Theme.Bone, watch.NextBowl);
        bar.NextCaption = next.Label;
        bar.NextButton = next;
        bar.BackCaption = Control(root, BackButton, 805, 235, Theme.Pumpkin, watch.Back).Label;
    }

    // A watched game takes no drag, tap or key of the player's: any would be an input the record never had.
    private static void PutAwayLaneControls(GameHost host)
    {
        foreach (var button in host.FindComponents<LaneButton>()) button.SceneObject.SetActive(false);
        foreach (var drag in host.FindComponents<DragArea>()) drag.Enabled = false;
        foreach (var launch in host.FindComponents<BallDragLaunch>()) launch.Enabled = false;
        foreach (var hurry in host.FindComponents<LaneHurry>()) hurry.Enabled = false;
        foreach (var menu in host.FindComponents<PauseMenu>()) menu.Enabled = false;
        host.FindComponent<GameManager>()?.InstructionsPanel?.SetActive(false);
    }

    private static Button Control(SceneObject root, string name, float x, float width, System.Numerics.Vector4 fill, Action onClick)
    {
        var button = ThemedWidgets.Button(root, name, "", x, ButtonTop, width, ButtonHeight, fill);
        button.Label!.Wrap = true;
        button.OnClick.Subscribe(onClick);
        return button;
    }
}
