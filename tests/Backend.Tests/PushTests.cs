using System.Collections.Concurrent;
using Oskerfell.Backend.Client.Push;
using Oskerfell.Backend.Client.Requests;
using Oskerfell.Backend.Server.Storage;

namespace Oskerfell.Backend.Tests;

public sealed class PushTests
{
    [Fact]
    public async Task A_device_registers_its_relay_token_gets_the_test_notification_and_unregisters()
    {
        await using var service = await TestService.StartAsync();
        await using var player = service.NewPlayer("GB");
        await player.SignInAsync();
        await using var relay = new PushRelayClient(service.Host.PushUri, service.Credentials, TimeProvider.System);
        var notifications = new ConcurrentQueue<PushNotification>();
        relay.NotificationReceived += notifications.Enqueue;
        relay.Start();
        await player.PumpUntilAsync(() => relay.Token is not null);
        var token = relay.Token!;

        var registration = await player.CallAsync(new PushRegistrationRequest().SetDeviceOS("FCM").SetPushId(token));
        Assert.False(registration.HasErrors, registration.Json.ToJsonString());
        Assert.Equal(token, registration.GetScriptString("PushId"));
        var registrationId = registration.RegistrationId!;

        var again = await player.CallAsync(new PushRegistrationRequest().SetDeviceOS("FCM").SetPushId(token));
        Assert.Equal(registrationId, again.RegistrationId);

        var test = await player.CallAsync(new LogEventRequest().SetEventKey("FCM_TEST").SetEventAttribute("TITLE", "Hello").SetEventAttribute("BODY", "from the lane"));
        Assert.False(test.HasErrors, test.Json.ToJsonString());
        await player.PumpUntilAsync(() => !notifications.IsEmpty);
        Assert.Equal(new PushNotification("Hello", "from the lane"), Assert.Single(notifications));

        var removal = await player.CallAsync(new LogEventRequest().SetEventKey("NO_PUSH").SetEventAttribute("REGID", registrationId));
        Assert.False(removal.HasErrors, removal.Json.ToJsonString());
        Assert.Equal(registrationId, removal.GetScriptString("REGID"));

        var afterRemoval = await player.CallAsync(new LogEventRequest().SetEventKey("FCM_TEST"));
        Assert.Equal(0, afterRemoval.ScriptData?["sent"]?.GetValue<int>());
    }

    [Fact]
    public async Task Nobody_takes_over_or_removes_another_players_registration_or_notifies_them()
    {
        await using var service = await TestService.StartAsync();
        await using var owner = service.NewPlayer("GB");
        await using var intruder = service.NewPlayer("GB");
        await owner.SignInAsync();
        await intruder.SignInAsync();

        await using var relay = new PushRelayClient(service.Host.PushUri, service.Credentials, TimeProvider.System);
        relay.Start();
        await owner.PumpUntilAsync(() => relay.Token is not null);
        var registration = await owner.CallAsync(new PushRegistrationRequest().SetDeviceOS("FCM").SetPushId(relay.Token!));

        var takeOver = await intruder.CallAsync(new PushRegistrationRequest().SetDeviceOS("FCM").SetPushId(relay.Token!));
        Assert.Equal("TAKEN", takeOver.Errors?["pushId"]?.GetValue<string>());
        var remove = await intruder.CallAsync(new LogEventRequest().SetEventKey("NO_PUSH").SetEventAttribute("REGID", registration.RegistrationId));
        Assert.Equal("NOT_PERMITTED", remove.Errors?["REGID"]?.GetValue<string>());
        var notify = await intruder.CallAsync(new LogEventRequest().SetEventKey("FCM_TEST").SetEventAttribute("PLAYERID", owner.UserId));
        Assert.Equal("NOT_PERMITTED", notify.Errors?["PLAYERID"]?.GetValue<string>());
        var madeUp = await intruder.CallAsync(new PushRegistrationRequest().SetDeviceOS("FCM").SetPushId("not-a-relay-token"));
        Assert.Equal("UNKNOWN", madeUp.Errors?["pushId"]?.GetValue<string>());

        // Still the owner's: their own test reaches their device.
        var own = await owner.CallAsync(new LogEventRequest().SetEventKey("FCM_TEST"));
        Assert.Equal(1, own.ScriptData?["sent"]?.GetValue<int>());

        // Listed as a development player, the owner may be addressed by anyone.
        service.Settings.TestNotificationPlayers = [owner.UserId];
        var listed = await intruder.CallAsync(new LogEventRequest().SetEventKey("FCM_TEST").SetEventAttribute("PLAYERID", owner.UserId));
        Assert.Equal(1, listed.ScriptData?["sent"]?.GetValue<int>());
    }

    [Fact]
    public async Task Tokens_that_nobody_registers_expire_and_registered_ones_stay()
    {
        var folder = Directory.CreateTempSubdirectory("oskerfell-tokens-").FullName;
        var store = new SqliteBackendStore(Path.Combine(folder, "backend.db"), TimeProvider.System);
        await store.InitialiseAsync(CancellationToken.None);
        await store.AddPushTokenAsync("claimed-token", CancellationToken.None);
        await store.AddPushTokenAsync("unclaimed-token", CancellationToken.None);
        var player = await store.SignInDeviceAsync("device-with-token", "GB", mayCreate: true, CancellationToken.None);
        await store.RegisterPushAsync(player!.Id, "claimed-token", "FCM", CancellationToken.None);

        Assert.Equal(0, await store.RemoveUnclaimedPushTokensAsync(DateTimeOffset.UtcNow.AddHours(-1), CancellationToken.None));
        Assert.Equal(1, await store.RemoveUnclaimedPushTokensAsync(DateTimeOffset.UtcNow.AddMinutes(1), CancellationToken.None));
        Assert.True(await store.PushTokenExistsAsync("claimed-token", CancellationToken.None));
        Assert.False(await store.PushTokenExistsAsync("unclaimed-token", CancellationToken.None));
        Assert.Null(await store.SignInDeviceAsync("device-never-seen", null, mayCreate: false, CancellationToken.None));
    }
}
