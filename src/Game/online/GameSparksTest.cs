using Oskerfell.Backend.Client.Responses;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Frontend;

namespace Oskerfell.Game.Online;

/// <summary>A developer's screen for the online features: it prints the push and player ids and the ranks, and drives the backend by hand.</summary>
public sealed class GameSparksTest : Component
{
    public TextLabel? output;

    private string DevelopmentPlayerId => Host.GetService<OnlineServices>()?.Connection.DevelopmentPlayerId ?? string.Empty;

    protected override void OnFirstFrame()
    {
        if (output is not null) output.Text = "FirebaseToken: " + PlayerPrefsManager.GetPushToken();
        AppendLine("Push Notification Token: " + PlayerPrefsManager.GetGameSparkPushRegID());
        AppendLine("PlayerID: " + (GameSparkManager.instance?.authenticatedUserID ?? string.Empty));
        AppendLine("Expected: " + DevelopmentPlayerId);
        if (GameSparkManager.instance is { } manager) manager.RankEvent += Instance_RankUpdated;
    }

    public void Instance_RankUpdated() => GetRank();

    public void GetRank()
    {
        var manager = GameSparkManager.instance;
        if (manager is null) return;
        AppendLine("Counrty Rank: " + manager.CountryRanking);
        AppendLine("World Rank: " + manager.WorldRanking);
    }

    public void SubmitScore()
    {
        GameSparkManager.instance?.SubmitScoreToGameSparks();
        AppendLine("Score submitted to GamesparkManager");
    }

    /// <summary>
    /// Sends the push test to the development account. Without one configured it goes to the
    /// signed-in player; the service refuses any other addressee that is not a development account.
    /// </summary>
    public void SendFCMTestEvent()
    {
        var request = new LogEventRequest_FCM_TEST().Set_PLAYERID(GameSparkManager.instance?.authenticatedUserID);
        if (DevelopmentPlayerId.Length > 0) request.Set_PLAYERID(DevelopmentPlayerId);
        request.Set_TITLE("Test Firebase Notification")
            .Set_BODY("this is a test from in app")
            .Send(BackendPump.RequireClient(Host), FCMTestResponse);
        AppendLine("FCM Test event sent to gamespark.");
    }

    public void FCMTestResponse(LogEventResponse response)
    {
        try
        {
            if (response.HasErrors)
            {
                AppendLine("FCM Test FAILED Returned an error (JSON): ");
                AppendLine(response.Errors?.ToJsonString() ?? "null");
            }
            else
            {
                AppendLine("FCM Test responded with no errors so should send");
            }
        }
        catch (Exception ex)
        {
            AppendLine("FCM Test responded threw and exception: " + ex.Message);
        }
    }

    private void AppendLine(string line)
    {
        if (output is not null && !output.IsDestroyed) output.Text += "\n" + line;
    }
}
