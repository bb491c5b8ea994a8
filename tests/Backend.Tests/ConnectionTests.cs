using System.Collections.Concurrent;
using Oskerfell.Backend.Client;
using Oskerfell.Backend.Client.Push;
using Oskerfell.Backend.Client.Requests;
using Oskerfell.Backend.Client.Responses;

namespace Oskerfell.Backend.Tests;

public sealed class ConnectionTests
{
    [Fact]
    public async Task The_client_reconnects_after_the_service_restarts_and_stays_signed_in()
    {
        await using var service = await TestService.StartAsync();
        await using var player = service.NewPlayer("NO");
        var changes = new List<bool>();
        player.Client.AvailabilityChanged += changes.Add;
        await player.SignInAsync();
        await player.SubmitScoreAsync(77);
        await using var relay = new PushRelayClient(service.Host.PushUri, service.Credentials, TimeProvider.System);
        var tokens = new ConcurrentQueue<string>();
        relay.TokenReceived += tokens.Enqueue;
        relay.Start();
        await player.PumpUntilAsync(() => tokens.Count == 1);

        await service.RestartAsync();
        await player.PumpUntilAsync(() => changes.Count >= 3 && player.Client.IsAvailable && tokens.Count == 2);
        Assert.Equal(new[] { true, false, true }, changes.Take(3));
        Assert.Single(tokens.Distinct()); // the device keeps its push token, so its registration stays good

        // No new sign-in from the caller: the client signed in again by itself.
        await player.SubmitScoreAsync(99);
        Assert.Equal((1L, 1L), await player.RanksAsync());
        var account = await player.CallAsync(new AccountDetailsRequest());
        Assert.Equal(player.UserId, account.UserId);
    }

    [Fact]
    public async Task An_answer_later_than_the_time_out_is_answered_with_a_time_out_error()
    {
        await using var service = await TestService.StartAsync(settings => settings.ResponseDelayMilliseconds = 3_000);
        await using var player = service.NewPlayer("NO", requestTimeout: TimeSpan.FromMilliseconds(200));
        var answer = await player.CallAsync(new DeviceAuthenticationRequest());
        Assert.Equal(ClientErrors.Timeout, answer.Errors?[ClientErrors.Key]?.GetValue<string>());
    }

    [Fact]
    public async Task Callbacks_run_only_inside_pump_and_sending_before_start_fails_through_the_callback()
    {
        await using var service = await TestService.StartAsync();
        var folder = Directory.CreateTempSubdirectory("oskerfell-device-").FullName;
        var client = new BackendClient(new BackendClientOptions(service.Host.SocketUri, service.Credentials, TimeProvider.System), DeviceIdentity.LoadOrCreate(folder, "NO"));
        AuthenticationResponse? early = null;
        new DeviceAuthenticationRequest().Send(client, response => early = response);
        Assert.Null(early);
        client.Pump();
        Assert.Equal(ClientErrors.NotStarted, early?.Errors?[ClientErrors.Key]?.GetValue<string>());

        client.Start();
        AuthenticationResponse? answer = null;
        var callbackThread = -1;
        new DeviceAuthenticationRequest().Send(client, response =>
        {
            answer = response;
            callbackThread = Environment.CurrentManagedThreadId;
        });
        var deadline = DateTime.UtcNow + TestPlayer.Patience;
        while (answer is null && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
            Assert.Null(answer); // nothing arrives between pumps
            client.Pump();
        }

        Assert.False(answer!.HasErrors);
        Assert.Equal(Environment.CurrentManagedThreadId, callbackThread);
        await client.StopAsync();
        Directory.Delete(folder, true);
    }

    [Fact]
    public async Task An_oversized_request_fails_in_the_client_without_reaching_the_service()
    {
        await using var service = await TestService.StartAsync();
        await using var player = service.NewPlayer("NO");
        await player.SignInAsync();
        var answer = await player.CallAsync(new LogEventRequest().SetEventKey("SUBMIT_SCORE").SetEventAttribute("Padding", new string('x', 20_000)));
        Assert.Equal(ClientErrors.RequestTooLarge, answer.Errors?[ClientErrors.Key]?.GetValue<string>());
    }

    [Fact]
    public async Task Requests_queued_before_the_connection_opens_and_sent_in_a_burst_after_are_answered_in_the_order_sent()
    {
        await using var service = await TestService.StartAsync();
        var folder = Directory.CreateTempSubdirectory("oskerfell-device-").FullName;
        var client = new BackendClient(new BackendClientOptions(service.Host.SocketUri, service.Credentials, TimeProvider.System), DeviceIdentity.LoadOrCreate(folder, "NO"));
        var answered = new List<string?>();
        var sent = new List<string>();
        void SendOne(int number)
        {
            var request = new LogEventRequest().SetEventKey("SUBMIT_SCORE").SetEventAttribute("Score", number).SetEventAttribute("Country", "NO");
            request.Send(client, response => answered.Add(response.HasErrors ? response.Json.ToJsonString() : response.RequestId));
            sent.Add(request.Body["requestId"]!.GetValue<string>());
        }

        // The first go out on the connection as it opens, the rest straight from this thread while earlier ones are still being written.
        client.Start();
        new DeviceAuthenticationRequest().Send(client, response => answered.Add(response.HasErrors ? response.Json.ToJsonString() : response.RequestId));
        sent.Add("sign-in");
        for (var i = 0; i < 300; i++)
        {
            SendOne(i);
            if (i == 100)
            {
                var deadline = DateTime.UtcNow + TestPlayer.Patience;
                while (!client.IsAvailable && DateTime.UtcNow < deadline)
                {
                    Thread.Sleep(5);
                    client.Pump();
                }
            }
        }

        var until = DateTime.UtcNow + TestPlayer.Patience;
        while (answered.Count < sent.Count && DateTime.UtcNow < until)
        {
            Thread.Sleep(10);
            client.Pump();
        }

        Assert.Equal(sent.Skip(1), answered.Skip(1));
        await client.StopAsync();
        Directory.Delete(folder, true);
    }
}
