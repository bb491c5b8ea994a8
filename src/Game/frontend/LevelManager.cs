/*
 * Changes scenes by name, by build order or back to the start; only the by-name path sends
 * analytics and host events and may show an advert before asking for the load.
 */
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Services;

namespace Oskerfell.Game.Frontend;

/// <summary>Moves the player between scenes, with the analytics, host events and advert that belong to each change.</summary>
public sealed class LevelManager : Component
{
    /// <summary>
    /// MenuAutoplay compares the current scene's name with these constants, so they must match the
    /// scenes' real names.
    /// </summary>
    public const string StartScene = "01Start";
    public const string OptionsScene = "01Options";
    public const string GameScene = "Game";
    public const string FinishScene = "03Finish";

    public void LoadSpecificScene(string sceneName)
    {
        if (sceneName == GameScene)
        {
            EventsForWindows.FireShowAd();
            Analytics.CustomEvent("NewGameStarted");
            var adverts = Adverts.Of(Host);
            // Nothing here waits for the advert: the load below is requested whether or not one
            // shows.
            if (adverts is not null && adverts.IsReady()) adverts.Show();
        }
        if (sceneName == FinishScene) EventsForWindows.FireLoadAd();
        if (sceneName == StartScene)
        {
            EventsForWindows.FireLoadAd();
            Analytics.CustomEvent("StartScreenLoaded");
        }
        if (sceneName == OptionsScene) Analytics.CustomEvent("OptionsScreenLoaded");
        Host.Scenes.LoadScene(sceneName);
    }

    /// <summary>
    /// From build index 1 this loads 2, so reordering the scenes changes where it leads.
    /// </summary>
    public void LoadNextLevel() => Host.Scenes.LoadScene(Host.Scenes.Current.BuildIndex + 1);

    public void ReturnToMainMenu() => Host.Scenes.LoadScene(StartScene);

    public void QuitGame() => Host.Quit();
}
