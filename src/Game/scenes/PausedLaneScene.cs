using Oskerfell.Engine.Core;
using Oskerfell.Game.Lane;
using Oskerfell.Game.Localisation;

namespace Oskerfell.Game.Scenes;

/// <summary>The lane with its pause card open, or with the card that asks before leaving, to look at the cards.</summary>
public static class PausedLaneScene
{
    public const string PausedName = "GamePaused";
    public const string LeaveConfirmName = "GameLeaveConfirm";

    public static void Register(GameHost host)
    {
        host.Scenes.Register(PausedName, scene => Build(scene, askToLeave: false));
        host.Scenes.Register(LeaveConfirmName, scene => Build(scene, askToLeave: true));
    }

    private static void Build(Scene scene, bool askToLeave)
    {
        // The language lives with the long-lived objects, which a game opened from the menus finds already there.
        FrontEndScenery.AddLongLivedObjects(scene);
        GameScene.Build(scene);
        scene.CreateObject("OpenCard").Add<CardOpener>(o => o.AskToLeave = askToLeave);
    }

    private sealed class CardOpener : Component
    {
        public bool AskToLeave;

        // Once the language is in, as it is when a game starts from the menus.
        protected override void OnFrame()
        {
            if (LocalisationManager.instance?.GetIsReady() != true) return;
            Enabled = false;
            var menu = Host.FindComponent<PauseMenu>();
            if (AskToLeave) menu?.AskToLeave();
            else menu?.Pause();
        }
    }
}
