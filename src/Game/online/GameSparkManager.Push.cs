using Oskerfell.Backend.Client.Requests;
using Oskerfell.Backend.Client.Responses;
using Oskerfell.Engine.Log;
using Oskerfell.Engine.Platform;
using Oskerfell.Game.Frontend;

namespace Oskerfell.Game.Online;

// Push registration: the pending subscription changes, their file and the push test.
public sealed partial class GameSparkManager
{
    /// <summary>The token that a Windows store host obtained; picked up (and cleared) after the next scene load.</summary>
    public string? NewWindowsPushToken
    {
        get => WindowsPushToken;
        set => WindowsPushToken = value;
    }

    private string PendingActionsPath => Path.Combine(AppPaths.Of(Host).PersistentData, PendingActionsFile.FileName);

    /// <summary>A push token from the provider: a new token replaces the pending subscription and drops the old registration.</summary>
    public void PushServiceTokenReceived(string token)
    {
        try
        {
            if (token != currentPushToken || string.IsNullOrEmpty(CurrentGameSparkPushRegID))
            {
                AddNewSubscriptiontoActions(token);
                if (!string.IsNullOrEmpty(CurrentGameSparkPushRegID))
                {
                    gameSparkActions.Add(new GamesparksAction { type = UNSUBSCRIBE, Id = CurrentGameSparkPushRegID });
                    ForgetRegistration();
                }
                SavePendingActions();
            }
        }
        catch (Exception ex)
        {
            Log.Warning($"GameSparksManager-PushServiceTokenReceived - Exception: {ex.Message}");
        }
        ProcessGameSparkActions();
    }

    /// <summary>Makes <paramref name="token"/> the one pending subscription and remembers it.</summary>
    public void AddNewSubscriptiontoActions(string token)
    {
        gameSparkActions.RemoveAll(static a => a.type == SUBSCRIBE);
        gameSparkActions.Add(new GamesparksAction { type = SUBSCRIBE, Id = token });
        PlayerPrefsManager.SetPushToken(token);
        currentPushToken = token;
    }

    /// <summary>Sends every pending change; each stays pending until the service confirms it.</summary>
    public void ProcessGameSparkActions()
    {
        if (!SignedInOrStartSignIn()) return;
        for (var i = 0; i < gameSparkActions.Count; i++)
        {
            var action = gameSparkActions[i];
            if (action.type == UNSUBSCRIBE) SumbitUnSubscribePushEvent(action.Id!);
            else if (action.type == SUBSCRIBE) GameSparksProcessPushSubscription(action.Id!);
        }
    }

    public void GameSparksProcessPushSubscription(string deviceToken)
    {
        if (!SignedInOrStartSignIn()) return;
        try
        {
            new PushRegistrationRequest()
                .SetDeviceOS(pushService!.GetPushRegistrationRequestOS())
                .SetPushId(deviceToken)
                .Send(Client, GameSparksProcessPushReqResponse);
        }
        catch (Exception ex)
        {
            Log.Warning($"GameSparksManager-GameSparksProcessPushSubscription - Exception: {ex.Message}");
        }
    }

    public void GameSparksProcessPushReqResponse(PushRegistrationResponse response)
    {
        if (response.HasErrors) return;
        var registration = response.RegistrationId ?? string.Empty;
        PlayerPrefsManager.SetGameSparkPushRegID(registration);
        CurrentGameSparkPushRegID = registration;
        var token = response.GetScriptString("PushId");
        if (token is not null && gameSparkActions.RemoveAll(a => a.Id == token) > 0) SavePendingActions();
    }

    public void SumbitUnSubscribePushEvent(string pushRegistrationID)
    {
        if (!SignedInOrStartSignIn()) return;
        new LogEventRequest_NO_PUSH().Set_REGID(pushRegistrationID).Send(Client, GameSparksProcessUnSubscribeResponse);
    }

    public void GameSparksProcessUnSubscribeResponse(LogEventResponse response)
    {
        if (response.HasErrors) return;
        var registration = response.GetScriptString("REGID");
        if (registration is not null && gameSparkActions.RemoveAll(a => a.type == UNSUBSCRIBE && a.Id == registration) > 0) SavePendingActions();
    }

    /// <summary>The player switched notifications: off drops the registration, on registers the device when it is not registered.</summary>
    public void CheckNotificationStatus(bool newValue)
    {
        var registration = PlayerPrefsManager.GetGameSparkPushRegID();
        if (!newValue)
        {
            gameSparkActions.RemoveAll(static a => a.type == SUBSCRIBE);
            if (!string.IsNullOrEmpty(registration))
            {
                gameSparkActions.Add(new GamesparksAction { type = UNSUBSCRIBE, Id = registration });
                ForgetRegistration();
            }
            SavePendingActions();
        }
        else if (string.IsNullOrEmpty(registration))
        {
            pushService?.RegisterDeviceWithService();
        }
        ProcessGameSparkActions();
    }

    /// <summary>Asks the service to send a test notification to this player's own devices.</summary>
    public void SendFCMTestEvent()
    {
        if (!SignedInOrStartSignIn()) return;
        new LogEventRequest_FCM_TEST().Send(Client, FCMTestResponse);
    }

    public void FCMTestResponse(LogEventResponse response)
    {
        try
        {
            if (!response.HasErrors) Log.Info("FCM TEST submitted");
        }
        catch (Exception ex)
        {
            Log.Warning($"GameSparksFCMTESTResponse - Exception: {ex.Message}");
        }
    }

    // The stored registration and the one this run compares token reports with move together,
    // so switching notifications off and on again registers the device at once, not next run.
    private void ForgetRegistration()
    {
        PlayerPrefsManager.SetGameSparkPushRegID(string.Empty);
        CurrentGameSparkPushRegID = string.Empty;
    }

    private void ReadPendingActions()
    {
        var path = PendingActionsPath;
        if (!AppFiles.Exists(path)) return;
        try
        {
            gameSparkActions = PendingActionsFile.Read(path);
        }
        catch (Exception ex)
        {
            Log.Warning("There was an error during the reading of the file to disc: " + ex.Message);
        }
    }

    // Written on every change, not only when the manager goes away, so a crash loses no change.
    private void SavePendingActions()
    {
        try
        {
            AppFiles.CreateFolder(AppPaths.Of(Host).PersistentData);
            PendingActionsFile.Save(PendingActionsPath, gameSparkActions);
        }
        catch (Exception ex)
        {
            Log.Warning("There was an error during the writing the file to disc: " + ex.Message);
        }
    }
}
