using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Lane;
using static Oskerfell.Game.Scenes.FrontEndScenery;

namespace Oskerfell.Game.Scenes;

/// <summary>
/// The lane's pause card, the card that asks before leaving a game and the one that asks before the
/// reset control gives up a ball, each a modal canvas over the lane. Like the lane's own words, the cards say it in English until the language in use is known.
/// </summary>
public static class GameScenePause
{
    public const string PauseCardName = "PauseCard";
    public const string ConfirmCardName = "LeaveConfirmCard";
    public const string ResumeButton = "Resume";
    public const string LeaveButton = "Leave";
    public const string ConfirmLeaveButton = "ConfirmLeave";
    public const string KeepPlayingButton = "KeepPlaying";
    public const string ResetCardName = "ResetConfirmCard";
    public const string ConfirmResetButton = "ConfirmReset";

    /// <summary>Above the lane's overlay, below an advert.</summary>
    private const int CardSortOrder = 400;

    private const float CardX = 140;
    private const float CardWidth = 800;
    private const float ButtonWidth = 640;
    private const float ButtonHeight = 130;

    public static PauseMenu Build(Scene scene, Canvas laneCanvas, GameManager manager)
    {
        var menu = manager.SceneObject.Add<PauseMenu>(m => m.Manager = manager);

        var (pause, pauseCard) = Card(scene, PauseCardName, 660, 520);
        var title = Label(pauseCard, "Title", "lane_paused_title", 96, Theme.Bone, 40, 50, CardWidth - 80, 140);
        title.Text = "Paused";
        title.Outline = true;
        var resume = CardButton(pauseCard, ResumeButton, "lane_resume", "Resume", 230, Theme.Slime, menu.Resume);
        CardButton(pauseCard, LeaveButton, "lane_leave_game", "Leave game", 380, Theme.Pumpkin, menu.AskToLeave);
        pause.Get<Canvas>()!.BackAction.Subscribe(menu.Resume);
        pause.Add<InitialFocus>(f => f.Target = resume);

        var (confirm, confirmCard) = Card(scene, ConfirmCardName, 610, 700);
        Label(confirmCard, "Title", "lane_leave_confirm_title", 72, Theme.Bone, 40, 40, CardWidth - 80, 120).Text = "Leave this game?";
        // Filled with the score that will count each time the card opens.
        var body = Value(confirmCard, "Body", 46, Theme.Fog, 30, 170, CardWidth - 60, 170);
        body.Wrap = true;
        CardButton(confirmCard, ConfirmLeaveButton, "lane_leave_confirm_yes", "Leave", 380, Theme.Pumpkin, menu.Leave);
        // Staying is the safe answer, so Enter gives it.
        var keepPlaying = CardButton(confirmCard, KeepPlayingButton, "lane_leave_confirm_no", "Keep playing", 530, Theme.Slime, menu.KeepPlaying);
        confirm.Get<Canvas>()!.BackAction.Subscribe(menu.KeepPlaying);
        confirm.Add<InitialFocus>(f => f.Target = keepPlaying);

        var (reset, resetCard) = Card(scene, ResetCardName, 610, 700);
        Label(resetCard, "Title", "lane_reset_confirm_title", 72, Theme.Bone, 40, 40, CardWidth - 80, 120).Text = "Reset this ball?";
        var warning = Label(resetCard, "Body", "lane_reset_confirm_text", 46, Theme.Fog, 30, 170, CardWidth - 60, 170);
        warning.Text = "This ball counts as 0 pins.";
        warning.Wrap = true;
        CardButton(resetCard, ConfirmResetButton, "lane_reset_confirm_yes", "Reset", 380, Theme.Pumpkin, menu.ConfirmReset);
        var keepBall = CardButton(resetCard, KeepPlayingButton, "lane_leave_confirm_no", "Keep playing", 530, Theme.Slime, menu.KeepPlaying);
        reset.Get<Canvas>()!.BackAction.Subscribe(menu.KeepPlaying);
        reset.Add<InitialFocus>(f => f.Target = keepBall);

        menu.PauseCard = pause;
        menu.ConfirmCard = confirm;
        menu.ResetCard = reset;
        menu.LeaveCountText = body;
        menu.InstructionsPanel = manager.InstructionsPanel;
        laneCanvas.BackAction.Subscribe(menu.Pause);
        return menu;
    }

    /// <summary>A modal canvas with a dimmed backdrop over the whole window and a card in the middle; it starts hidden.</summary>
    private static (SceneObject Root, SceneObject Card) Card(Scene scene, string name, float y, float height)
    {
        var root = scene.CreateObject(name);
        root.Add<Canvas>(c =>
        {
            c.SortOrder = CardSortOrder;
            c.Modal = true;
        });
        root.CreateChild("Backdrop").Add<Panel>(p =>
        {
            // Reaches past the page on wide windows, so the whole lane dims.
            p.Place(-4000, -4000, 9080, 9920);
            p.Roundness = 0;
            p.Color = Theme.Night with { W = 0.7f };
        });
        var card = root.CreateChild("Card").Add<Panel>(p =>
        {
            p.Place(CardX, y, CardWidth, height);
            p.Color = Theme.Crypt;
            p.Roundness = 0.1f;
            p.BorderWidth = 5;
            p.BorderColor = Theme.Slime;
            p.ShadowOffset = new Vector2(0, 14);
        }).SceneObject;
        root.SetActive(false);
        return (root, card);
    }

    private static Button CardButton(SceneObject card, string name, string key, string english, float y, Vector4 fill, Action onClick)
    {
        var button = Button(card, name, key, (CardWidth - ButtonWidth) / 2, y, ButtonWidth, ButtonHeight, fill, onClick);
        button.Label!.Text = english;
        return button;
    }
}
