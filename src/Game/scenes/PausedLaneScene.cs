using Oskerfell.Engine.Core;
using Oskerfell.Game.Lane;
using Oskerfell.Game.Localisation;

namespace Oskerfell.Game.Scenes;

/// <summary>
/// The lane with its pause card open, with the card that asks before leaving, or with the one that asks
/// before the reset control gives up a ball, to look at the cards.
/// </summary>
public static class PausedLaneScene
{
    public const string PausedName = "GamePaused";
    public const string LeaveConfirmName = "GameLeaveConfirm";
    public const string ResetConfirmName = "GameResetConfirm";

    public static void Register(GameHost host)
    {
        host.Scenes.Register(PausedName, scene => Build(scene, static menu => menu.Pause()));
        host.Scenes.Register(LeaveConfirmName, scene => Build(scene, static menu => menu.AskToLeave()));
        host.Scenes.Register(ResetConfirmName, scene => Build(scene, static menu => menu.AskToReset()));
    }

    private static void Build(Scene scene, Action<PauseMenu> open)
    {
        // The language lives with the long-lived objects, which a game opened from the menus finds already there.
        FrontEndScenery.AddLongLivedObjects(scene);
        GameScene.Build(scene);
        scene.CreateObject("OpenCard").Add<CardOpener>(o => o.Open = open);
    }

    private sealed class CardOpener : Component
    {
        public Action<PauseMenu>? Open;

        // Once the language is in, as it is when a game starts from the menus.
        protected override void OnFrame()
        {
            if (LocalisationManager.instance?.GetIsReady() != true) return;
            Enabled = false;
            // The how-to card steps aside first, as the player's tap on it would.
            Host.FindComponent<GameManager>()?.HideInstructionsPanel();
            if (Host.FindComponent<PauseMenu>() is { } menu) Open?.Invoke(menu);
        }
    }
}
