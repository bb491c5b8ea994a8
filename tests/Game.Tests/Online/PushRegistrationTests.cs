using System.Text.Json.Nodes;
using Oskerfell.Backend.Client.Responses;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Online;

namespace Oskerfell.Game.Tests.Online;

[Collection(RunsAloneCollection.Name)]
public sealed class PushRegistrationTests : OnlineTestState
{
    private const string Subscribe = GameSparkManager.SUBSCRIBE;
    private const string UnSubscribe = GameSparkManager.UNSUBSCRIBE;

    [Fact]
    public async Task The_first_registration_a_push_test_and_notifications_off_and_on_again_go_through_the_service()
    {
        await using var service = await LocalService.StartAsync();
        using var device = new PlayerDevice(NewPlayerFolder(), service.ConnectionFor("GB"));
        var manager = device.Manager;
        device.SignIn();
        // The token may have come before the sign-in, when sending was dropped; the final screen sends again.
        device.TickUntil(() => manager.gameSparkActions.Count > 0 || PlayerPrefsManager.GetGameSparkPushRegID().Length > 0, "the push token");
        manager.ProcessGameSparkActions();
        device.TickUntil(() => manager.gameSparkActions.Count == 0 && PlayerPrefsManager.GetGameSparkPushRegID().Length > 0, "the registration");
        var token = PlayerPrefsManager.GetPushToken();
        var firstRegistration = PlayerPrefsManager.GetGameSparkPushRegID();
        Assert.Equal(device.Host.RequireService<OnlineServices>().Push.Token, token);
        Assert.False(File.Exists(device.PendingActionsPath));

        manager.SendFCMTestEvent();
        device.TickUntil(() => device.Inbox.Latest is not null, "the test notification");
        Assert.Contains(Logged, e => e.Condition == "FCM TEST submitted");
        device.TickFor(0.1f);
        var toast = device.Host.FindByName("Message")?.Get<TextLabel>();
        Assert.Contains(device.Inbox.Latest!.Body, toast?.Text);
        device.TickFor(4.5f);
        Assert.Null(device.Host.FindByName("Message"));

        PlayerPrefsManager.SetPushNotifications(false);
        manager.CheckNotificationStatus(false);
        Assert.Equal([new GamesparksAction { type = UnSubscribe, Id = firstRegistration }], manager.gameSparkActions);
        Assert.Equal("", PlayerPrefsManager.GetGameSparkPushRegID());
        device.TickUntil(() => manager.gameSparkActions.Count == 0, "the NO_PUSH confirmation");

        PlayerPrefsManager.SetPushNotifications(true);
        manager.CheckNotificationStatus(true);
        device.TickUntil(() => PlayerPrefsManager.GetGameSparkPushRegID().Length > 0 && manager.gameSparkActions.Count == 0, "the registration after switching on");
        Assert.NotEqual(firstRegistration, PlayerPrefsManager.GetGameSparkPushRegID());
        Assert.Equal(token, PlayerPrefsManager.GetPushToken());
    }

    [Fact]
    public async Task Pending_changes_survive_a_crash_in_the_file_and_go_out_on_the_next_run()
    {
        await using var service = await LocalService.StartAsync();
        var folder = NewPlayerFolder();
        var first = new PlayerDevice(folder, service.ConnectionFor("GB", TimeSpan.FromSeconds(1)));
        first.SignIn();
        first.Manager.ProcessGameSparkActions();
        first.TickUntil(() => PlayerPrefsManager.GetGameSparkPushRegID().Length > 0, "the registration");
        var registration = PlayerPrefsManager.GetGameSparkPushRegID();

        await service.StopAsync();
        PlayerPrefsManager.SetPushNotifications(false);
        first.Manager.CheckNotificationStatus(false);
        first.TickFor(1.5f);
        var pending = new GamesparksAction { type = UnSubscribe, Id = registration };
        Assert.Equal([pending], PendingActionsFile.Read(first.PendingActionsPath));
        first.Crash();

        await service.RestartAsync();
        using var second = new PlayerDevice(folder, service.ConnectionFor("GB"));
        Assert.Equal([pending], second.Manager.gameSparkActions);
        second.SignIn();
        second.Manager.ProcessGameSparkActions();
        second.TickUntil(() => second.Manager.gameSparkActions.Count == 0, "the NO_PUSH confirmation");
        Assert.False(File.Exists(second.PendingActionsPath));
    }

    [Fact]
    public void Token_reports_switches_and_confirmations_keep_the_pending_list_straight()
    {
        using var device = new PlayerDevice(NewPlayerFolder(), connection: null);
        var manager = device.Manager;
        manager.currentPushToken = "old-token";
        manager.CurrentGameSparkPushRegID = "reg-old";
        PlayerPrefsManager.SetGameSparkPushRegID("reg-old");

        // The same token while registered adds nothing; a new one replaces the registration.
        manager.PushServiceTokenReceived("old-token");
        Assert.Empty(manager.gameSparkActions);
        manager.PushServiceTokenReceived("new-token");
        Assert.Equal([Action(Subscribe, "new-token"), Action(UnSubscribe, "reg-old")], manager.gameSparkActions);
        Assert.Equal(("new-token", ""), (PlayerPrefsManager.GetPushToken(), PlayerPrefsManager.GetGameSparkPushRegID()));
        Assert.Equal(manager.gameSparkActions, PendingActionsFile.Read(device.PendingActionsPath));

        // Never two subscriptions; one confirmation removes every matching unsubscription.
        manager.AddNewSubscriptiontoActions("newer-token");
        manager.gameSparkActions.Add(Action(UnSubscribe, "reg-old"));
        Assert.Equal([Action(UnSubscribe, "reg-old"), Action(Subscribe, "newer-token"), Action(UnSubscribe, "reg-old")], manager.gameSparkActions);
        manager.GameSparksProcessUnSubscribeResponse(new LogEventResponse(Json("""{"scriptData":{"REGID":"reg-old"}}""")));
        Assert.Equal([Action(Subscribe, "newer-token")], manager.gameSparkActions);

        // Answers that failed or lack their ids remove nothing.
        manager.GameSparksProcessPushReqResponse(new PushRegistrationResponse(Json("""{"error":{"client":"TIMEOUT"},"scriptData":{"PushId":"newer-token"}}""")));
        manager.GameSparksProcessPushReqResponse(new PushRegistrationResponse(Json("""{"registrationId":"reg-x"}""")));
        Assert.Single(manager.gameSparkActions);
        manager.GameSparksProcessPushReqResponse(new PushRegistrationResponse(Json("""{"registrationId":"reg-new","scriptData":{"PushId":"newer-token"}}""")));
        Assert.Empty(manager.gameSparkActions);
        Assert.Equal("reg-new", PlayerPrefsManager.GetGameSparkPushRegID());
        Assert.False(File.Exists(device.PendingActionsPath));

        // Off while a subscription waits: it is dropped and the stored registration unsubscribed.
        manager.AddNewSubscriptiontoActions("newest-token");
        manager.CheckNotificationStatus(false);
        Assert.Equal([Action(UnSubscribe, "reg-new")], manager.gameSparkActions);
        manager.CheckNotificationStatus(false);
        Assert.Equal([Action(UnSubscribe, "reg-new")], manager.gameSparkActions);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(64L * 1024 * 1024)]
    public void A_damaged_file_is_reported_and_the_run_starts_with_a_usable_empty_list(long length)
    {
        var folder = NewPlayerFolder();
        using (var file = File.Open(Path.Combine(folder, PendingActionsFile.FileName), FileMode.Create))
        {
            file.Write([0x01, 0x05, 0x01, 0x04, 0x52]);
            file.SetLength(length);
        }

        using var device = new PlayerDevice(folder, connection: null);

        Assert.Empty(device.Manager.gameSparkActions);
        Assert.Contains(Logged, e => e.Condition.StartsWith("There was an error during the reading of the file to disc: ", StringComparison.Ordinal));
        device.Manager.AddNewSubscriptiontoActions("token");
        Assert.Single(device.Manager.gameSparkActions);
    }

    private static GamesparksAction Action(string type, string id) => new() { type = type, Id = id };

    private static JsonObject Json(string text) => JsonNode.Parse(text)!.AsObject();
}
