namespace Oskerfell.Game.Online;

/// <summary>A made-up push token, new on every registration, for builds without a push client.</summary>
public sealed class EditorDummyPushService : IPushService
{
    public void RegisterDeviceWithService() => SendTokenToGameSparksManager();

    public void SendTokenToGameSparksManager() => GameSparkManager.instance?.PushServiceTokenReceived(Guid.NewGuid().ToString("D"));

    public string GetPushRegistrationRequestOS() => "w8";
}
