using Oskerfell.Engine.Log;

namespace Oskerfell.Game.Online;

/// <summary>
/// The push token from the push-messaging client. The client reports on a thread of its own, so
/// each report is posted to the main thread before anything of the game sees it.
/// </summary>
public sealed class FireBaseMessaging : IPushService
{
    public string? pushToken;

    /// <summary>Listens to the push client's token reports; each call adds one more listener.</summary>
    public void RegisterDeviceWithService()
    {
        try
        {
            var host = GameSparkManager.instance?.Host ?? throw new InvalidOperationException("There is no backend manager to receive the token.");
            var push = host.GetService<OnlineServices>()?.Push ?? throw new InvalidOperationException("Push messaging is not available while the game is offline.");
            var pump = host.RequireService<BackendPump>();
            push.TokenReceived += token => pump.Post(() => OnTokenReceived(push, token));

            // The push client may have had its token before anyone listened; a phone's client
            // tells a new listener the token it holds, so this one does too.
            if (push.Token is { Length: > 0 } known) pump.Post(() => OnTokenReceived(push, known));
        }
        catch (Exception ex)
        {
            Log.Warning($"Firebase - RegisterDeviceWithService threw an exeption {ex.Message}");
        }
    }

    public void SendTokenToGameSparksManager()
    {
        if (pushToken is not null) GameSparkManager.instance?.PushServiceTokenReceived(pushToken);
    }

    public string GetPushRegistrationRequestOS() => "FCM";

    /// <summary>A token report, on the main thread; an empty token is ignored.</summary>
    public void OnTokenReceived(object? sender, string token)
    {
        try
        {
            if (string.IsNullOrEmpty(token)) return;
            pushToken = token;
            SendTokenToGameSparksManager();
        }
        catch (Exception ex)
        {
            Log.Warning($"FireBaseMessaging-OnTokenReceived - Exception: {ex.Message}");
        }
    }
}
