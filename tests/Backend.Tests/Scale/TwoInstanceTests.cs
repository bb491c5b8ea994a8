using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using Oskerfell.Backend.Client.Push;
using Oskerfell.Backend.Client.Requests;
using Oskerfell.Tests.Shared;

namespace Oskerfell.Backend.Tests.Scale;

/// <summary>Two service instances over one PostgreSQL and the Redis Cluster, as players meet them.</summary>
public sealed class TwoInstanceTests
{
    [ServerFact]
    public async Task Players_on_different_instances_share_the_boards_and_a_push_crosses_over()
    {
        await using var deployment = await Deployment.StartAsync(2);
        var ann = deployment.NewPlayer(0, "GB");
        var bert = deployment.NewPlayer(1, "GB");
        await ann.SignInAsync();
        await bert.SignInAsync();
        await ann.SubmitScoreAsync(180);
        await bert.SubmitScoreAsync(180); // the same score later: behind Ann on both boards

        Assert.Equal((2L, 2L), await bert.RanksAsync());
        Assert.Equal((1L, 1L), await ann.RanksAsync());
        var around = await bert.CallAsync(new AroundMeLeaderboardRequest().SetIncludeFirst(1).SetLeaderboardShortCode("HIGH_SCORE").SetEntryCount(5));
        Assert.Equal(new[] { ann.UserId, bert.UserId }, around.Data.Select(row => row.UserId));

        // The same device signs in again on the other instance and raises its best there.
        var annElsewhere = new TestPlayer(deployment.Instances[1].SocketUri, deployment.Credentials, ann.DataFolder, "GB", null);
        await annElsewhere.SignInAsync();
        Assert.Equal(ann.UserId, annElsewhere.UserId);
        await annElsewhere.SubmitScoreAsync(220);
        await annElsewhere.Client.StopAsync();
        Assert.Equal((1L, 1L), await ann.RanksAsync());

        // Bert's device holds its push connection on instance 0; Bert asks instance 1 for the test notification.
        await using var relay = new PushRelayClient(deployment.Instances[0].PushUri, deployment.Credentials, TimeProvider.System);
        var notifications = new ConcurrentQueue<PushNotification>();
        relay.NotificationReceived += notifications.Enqueue;
        relay.Start();
        await bert.PumpUntilAsync(() => relay.Token is not null);
        var registration = await bert.CallAsync(new PushRegistrationRequest().SetDeviceOS("FCM").SetPushId(relay.Token!));
        Assert.False(registration.HasErrors, registration.Json.ToJsonString());
        var test = await bert.CallAsync(new LogEventRequest().SetEventKey("FCM_TEST").SetEventAttribute("TITLE", "Across").SetEventAttribute("BODY", "instances"));
        Assert.Equal(1, test.ScriptData?["sent"]?.GetValue<int>());
        await bert.PumpUntilAsync(() => !notifications.IsEmpty);
        Assert.Equal(new PushNotification("Across", "instances"), Assert.Single(notifications));

        foreach (var instance in deployment.Instances)
        {
            Assert.Equal(HttpStatusCode.OK, await instance.GetStatusAsync("/ready"));
            var metrics = await instance.GetTextAsync("/metrics");
            Assert.Contains("oskerfell_backend_requests_total", metrics);
            Assert.Contains("oskerfell_backend_request_duration_seconds_bucket", metrics);
        }
    }

    [ServerFact]
    public async Task An_address_has_one_allowance_across_instances()
    {
        // With an allowance of 2, the first account is made on instance 0 and the second on
        // instance 1. The third is refused on instance 0, which made only one itself, so the count
        // must be shared.
        await using var deployment = await Deployment.StartAsync(2, new Dictionary<string, string> { ["Backend__AccountsPerAddressPerHour"] = "2" });
        var first = deployment.NewPlayer(0, "GB");
        await first.SignInAsync();
        await deployment.NewPlayer(1, "GB").SignInAsync();

        var third = deployment.NewPlayer(0, "GB");
        var refused = await third.CallAsync(new DeviceAuthenticationRequest());
        Assert.Equal("RATE_LIMITED", refused.Errors?["deviceId"]?.GetValue<string>());

        // A known device costs nothing, on either instance.
        var again = new TestPlayer(deployment.Instances[1].SocketUri, deployment.Credentials, first.DataFolder, "GB", null);
        await again.SignInAsync();
        Assert.Equal(first.UserId, again.UserId);
        await again.Client.StopAsync();
    }

    [ServerFact]
    public async Task An_address_spends_one_request_allowance_across_instances()
    {
        // At 0.001 tokens a second a new token takes 1000 seconds, so the burst is practically all
        // there is to spend.
        const int burst = 40;
        await using var deployment = await Deployment.StartAsync(2, new Dictionary<string, string>
        {
            ["Backend__AddressRequestBurst"] = burst.ToString(CultureInfo.InvariantCulture),
            ["Backend__AddressRequestsPerSecond"] = "0.001",
        });
        var players = new[] { deployment.NewPlayer(0, "GB"), deployment.NewPlayer(1, "GB") };
        foreach (var player in players)
        {
            await player.SignInAsync();
        }

        var answered = new int[2];
        // 120 calls take turns, 60 to each instance, which is more than a whole burst for either.
        // Separate allowances would let about 80 through, far outside the range asserted below.
        for (var i = 0; i < 3 * burst; i++)
        {
            var response = await players[i % 2].CallAsync(new AccountDetailsRequest());
            answered[i % 2] += response.Errors?["message"]?.GetValue<string>() == "RATE_LIMITED" ? 0 : 1;
        }

        // Both instances answered, from the address's one allowance: not a burst each. Each may
        // hold a few tokens it fetched and did not spend, and the two sign-ins spent two.
        Assert.All(answered, count => Assert.True(count > 0));
        Assert.InRange(answered.Sum() + players.Length, burst - 6, burst + 6);
    }
}
