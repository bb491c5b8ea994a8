namespace Oskerfell.Game.Online;

/// <summary>A source of this device's push token, which it hands to the backend manager.</summary>
public interface IPushService
{
    /// <summary>Starts obtaining the push token; it reaches <see cref="GameSparkManager.PushServiceTokenReceived"/> later.</summary>
    void RegisterDeviceWithService();

    /// <summary>Hands the provider's token to <see cref="GameSparkManager.PushServiceTokenReceived"/>.</summary>
    void SendTokenToGameSparksManager();

    /// <summary>The device-OS tag sent with the push registration.</summary>
    string GetPushRegistrationRequestOS();
}
