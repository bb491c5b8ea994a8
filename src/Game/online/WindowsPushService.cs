using Oskerfell.Engine.Core;
using Oskerfell.Game.Frontend;

namespace Oskerfell.Game.Online;

/// <summary>
/// The push token of a Windows store build: the host application obtains it and leaves it in
/// <see cref="GameSparkManager.NewWindowsPushToken"/>, which is picked up after each scene load.
/// </summary>
public sealed class WindowsPushService : IPushService
{
    public WindowsPushService()
    {
        var scenes = GameHost.Current?.Scenes;
        if (scenes is not null) scenes.SceneLoaded += OnSceneLoaded;
    }

    public void RegisterDeviceWithService() => EventsForWindows.FireRegisterPush();

    /// <summary>The token arrives through the host application instead.</summary>
    public void SendTokenToGameSparksManager()
    {
    }

    public string GetPushRegistrationRequestOS() => "w8";

    private void OnSceneLoaded(Scene scene)
    {
        var manager = GameSparkManager.instance;
        if (manager is null || manager.IsDestroyed || string.IsNullOrEmpty(manager.NewWindowsPushToken)) return;
        manager.PushServiceTokenReceived(manager.NewWindowsPushToken);
        manager.NewWindowsPushToken = string.Empty;
    }
}
