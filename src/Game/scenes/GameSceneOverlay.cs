using System.Numerics;
using Oskerfell.Engine.Animation;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Lane;
using Oskerfell.Game.Localisation;

namespace Oskerfell.Game.Scenes;

/// <summary>What the lane shows over the 3D view: the scorecard, the controls, the instructions and the strike and spare cheers.</summary>
public static class GameSceneOverlay
{
    public const string OverlayName = "StrikeSpareOverlay";
    public const string StrikeTextName = "StrikeText";
    public const string SpareTextName = "SpareText";

    private static readonly AnimatorController Cheers = MakeCheers();

    /// <summary>Top of the scorecard on the page, reference pixels.</summary>
    public const float ScorecardTop = 40;

    /// <summary>The pieces of the overlay the game manager is wired to, and the controls <see cref="Bind"/> gives their actions.</summary>
    public sealed record Parts(SceneObject Canvas, SceneObject InstructionsPanel, LaneButton ResetButton, Animator Cheers,
        LaneButton LeaveButton, LaneButton NudgeLeft, LaneButton NudgeRight, LaneButton CloseButton, LaneButton ShowAtStartButton);

    /// <summary>
    /// Draws the overlay. Its controls work on <paramref name="gameManager"/>'s object or on
    /// <paramref name="ball"/> (and do nothing while that is hidden) once <see cref="Bind"/> has given
    /// them what to do: the game manager and the pause menu they call are made after the overlay,
    /// since both are wired to its pieces.
    /// </summary>
    public static Parts Build(Scene scene, SceneObject gameManager, SceneObject ball)
    {
        var canvas = scene.CreateObject("LaneCanvas");
        canvas.Add<Canvas>();
        // The scorecard heads the screen on a dark band: nothing of the alley shows above it, where the
        // machine's glowing eyes would peek out while the camera is at the pins.
        canvas.CreateChild("ScorecardBand").Add<Panel>(p =>
        {
            p.Place(-4000, -4000, 9080, 4000 + ScorecardTop + ScorecardView.TotalHeight / 2);
            p.Roundness = 0;
            p.Color = Theme.Night;
            p.RaycastTarget = false;
        });
        ScorecardView.Build(canvas, (1080 - ScorecardView.Width) / 2, ScorecardTop);

        var reset = Button(canvas, "ResetButton", 40, 1740, 320, 120, "lane_reset_ball", "Reset ball", gameManager);
        var leave = Button(canvas, "LeaveButton", 720, 1740, 320, 120, "lane_leave_game", "Leave game", gameManager);
        var nudgeLeft = Button(canvas, "NudgeLeft", 40, 1590, 140, 120, null, "<", ball);
        var nudgeRight = Button(canvas, "NudgeRight", 900, 1590, 140, 120, null, ">", ball);

        var overlay = canvas.CreateChild(OverlayName);
        overlay.Add<Panel>(p =>
        {
            p.Place(0, 700, 1080, 300);
            p.Color = Vector4.Zero;
            p.RaycastTarget = false;
        });
        var animator = overlay.Add<Animator>(a => a.Controller = Cheers);
        Cheer(overlay, StrikeTextName, "lane_strike", "STRIKE!", Theme.Slime);
        Cheer(overlay, SpareTextName, "lane_spare", "SPARE!", Theme.Pumpkin);

        var (panel, close, showAtStart) = Instructions(canvas, gameManager);
        return new Parts(canvas, panel, reset, animator, leave, nudgeLeft, nudgeRight, close, showAtStart);
    }

    /// <summary>Gives the controls drawn by <see cref="Build"/> what they do; reset and leave ask first, through the pause menu.</summary>
    public static void Bind(Parts parts, GameManager manager, PauseMenu pause, Ball ball)
    {
        parts.ResetButton.OnPress.Subscribe(pause.AskToReset);
        parts.LeaveButton.OnPress.Subscribe(pause.AskToLeave);
        parts.NudgeLeft.OnPress.Subscribe(() => ball.MoveStartPosition(-GameSceneLayout.NudgeStep));
        parts.NudgeRight.OnPress.Subscribe(() => ball.MoveStartPosition(GameSceneLayout.NudgeStep));
        parts.CloseButton.OnPress.Subscribe(manager.HideInstructionsPanel);
        parts.ShowAtStartButton.OnPress.Subscribe(() => manager.SetInstructionPanelVisibility(false));
    }

    private static (SceneObject Panel, LaneButton Close, LaneButton ShowAtStart) Instructions(SceneObject canvas, SceneObject gameManager)
    {
        var panel = canvas.CreateChild("InstructionsPanel");
        panel.Add<Panel>(p =>
        {
            p.Place(90, 300, 900, 1260);
            p.Color = Theme.Crypt with { W = 0.94f };
            p.BorderWidth = 4;
            p.BorderColor = Theme.Slime;
        });
        Text(panel, "Title", 40, 25, 820, 110, "instructions_title", "How to bowl", 72, Theme.Bone);
        Text(panel, "Drag", 40, 150, 820, 190, "instructions_drag",
            "Drag up the screen and let go to bowl. The faster you swipe, the harder you throw.", 42, Theme.Bone);
        Text(panel, "Aim", 40, 350, 820, 130, "instructions_aim", "Swipe at a slant to send the ball left or right.", 42, Theme.Bone);
        Text(panel, "Hook", 40, 490, 820, 200, "instructions_hook",
            "Curve your swipe to hook: the ball sets off the way you start and turns the way your swipe bends.", 42, Theme.Slime);
        Text(panel, "Nudge", 40, 700, 820, 130, "instructions_nudge",
            "Before you bowl, tap the arrows to nudge the ball sideways.", 42, Theme.Bone);
        Text(panel, "Hurry", 40, 840, 820, 130, "instructions_hurry",
            "While the machine sets the pins, tap or press Space to hurry it.", 42, Theme.Bone);
        var close = Button(panel, "CloseButton", 480, 1080, 380, 140, "instructions_close", "Got it!", gameManager);
        // Switching "show at start" off also closes the panel, as the panel follows the stored choice at once.
        var showAtStart = Button(panel, "ShowAtStartButton", 40, 1080, 400, 140, "instructions_show_next_time", "Show at start", gameManager);
        showAtStart.SceneObject.FindChild("Label")!.Get<TextLabel>()!.Stretch(90, 10, 10, 10);
        TickBox(showAtStart.SceneObject);
        return (panel, close, showAtStart);
    }

    /// <summary>A ticked box, as the options screen draws a switch that is on: the card shows while it is ticked.</summary>
    private static void TickBox(SceneObject button)
    {
        var box = button.CreateChild("Tick");
        box.Add<Panel>(p =>
        {
            p.Place(22, 37, 66, 66);
            p.Color = Theme.Night;
            p.BorderWidth = 4;
            p.BorderColor = Theme.Bone;
            p.Roundness = 0.2f;
            p.RaycastTarget = false;
        });
        box.CreateChild("Mark").Add<Panel>(p =>
        {
            p.Place(14, 14, 38, 38);
            p.Color = Theme.Slime;
            p.Roundness = 0.2f;
            p.RaycastTarget = false;
        });
    }

    private static LaneButton Button(SceneObject parent, string name, float x, float y, float width, float height,
        string? key, string text, SceneObject target)
    {
        var button = parent.CreateChild(name);
        button.Add<Panel>(p =>
        {
            p.Place(x, y, width, height);
            p.Color = Theme.Night with { W = 0.85f };
            p.BorderWidth = 3;
            p.BorderColor = Theme.Bone;
        });
        Text(button, "Label", 0, 0, width, height, key, text, 44, Theme.Bone).Get<TextLabel>()!.Stretch(10, 10, 10, 10);
        return button.Add<LaneButton>(b => b.Target = target);
    }

    private static void Cheer(SceneObject overlay, string name, string key, string text, Vector4 colour)
    {
        var label = Text(overlay, name, 0, 0, 1080, 300, key, text, 200, colour with { W = 0 });
        var widget = label.Get<TextLabel>()!;
        widget.Stretch();
        widget.FontPath = Theme.DisplayFont;
        widget.Outline = true;
    }

    private static SceneObject Text(SceneObject parent, string name, float x, float y, float width, float height,
        string? key, string text, float size, Vector4 colour)
    {
        var node = parent.CreateChild(name);
        node.Add<TextLabel>(t =>
        {
            t.Place(x, y, width, height);
            t.Text = text;
            t.FontPath = Theme.BodyFont;
            t.FontSize = size;
            t.Color = colour;
            t.Wrap = true;
            // Words on the lane never catch a press: the drag up the lane passes under them.
            t.RaycastTarget = false;
        });
        if (key is not null) node.Add<LocalisedText>(l => l.key = key);
        return node;
    }

    /// <summary>The cheer flashes up, holds, and fades.</summary>
    private static AnimatorController MakeCheers()
    {
        static AnimationClip Flash(string name, string path) => new AnimationClip(name, 2f)
            .Float<TextLabel>(path, static (t, a) => t.Color = t.Color with { W = a }, Interpolation.Smooth,
                (0f, 0f), (0.2f, 1f), (1.4f, 1f), (2f, 0f));
        var controller = new AnimatorController("Cheers");
        var layer = controller.AddLayer();
        var hidden = layer.AddState("Hidden");
        var strike = layer.AddState("Strike", Flash("Strike", StrikeTextName));
        var spare = layer.AddState("Spare", Flash("Spare", SpareTextName));
        layer.AddAnyStateTransition(strike).WhenTrigger(GameManager.StrikeTrigger);
        layer.AddAnyStateTransition(spare).WhenTrigger(GameManager.SpareTrigger);
        strike.AddTransition(hidden).AfterExitTime();
        spare.AddTransition(hidden).AfterExitTime();
        return controller;
    }
}
