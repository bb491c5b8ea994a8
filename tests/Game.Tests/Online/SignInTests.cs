using System.Net;
using System.Net.Sockets;
using System.Text;
using Oskerfell.Backend.Client;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Online;

namespace Oskerfell.Game.Tests.Online;

/// <summary>Sign-in, retries and a service that goes away, against the real service on 127.0.0.1.</summary>
[Collection(RunsAloneCollection.Name)]
public sealed class SignInTests : OnlineTestState
{
    [Fact]
    public async Task Signs_in_learns_the_country_and_a_later_copy_removes_itself()
    {
        await using var service = await LocalService.StartAsync();
        using var device = new PlayerDevice(NewPlayerFolder(), service.ConnectionFor("GB"));
        var manager = device.Manager;
        device.SignIn();
        Assert.Matches("^[0-9a-f]{24}$", manager.PlayerID);
        Assert.Equal("GB", manager.playerCountry);

        device.Host.Scenes.Register("Second", OnlineObjects.AddTo);
        device.Host.Scenes.LoadScene("Second");
        device.TickFor(0.2f);
        Assert.Same(manager, GameSparkManager.instance);
        Assert.True(manager.authenticated);
        Assert.Single(device.Host.FindComponents<GameSparkManager>());
        Assert.Single(device.Host.FindComponents<GameSparksConnection>());
        Assert.Single(device.Host.FindComponents<PushManager>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_service_that_comes_up_after_the_game_signs_it_in_and_until_then_the_game_is_signing_in(bool comesUp)
    {
        await using var service = await LocalService.StartAsync();
        using var device = new PlayerDevice(NewPlayerFolder(), null, host => host.SetService(new OnlineStartPending()));
        device.TickFor(0.2f);
        Assert.Equal(OnlineStatus.SigningIn, device.Manager.Status);
        Assert.Equal(0, CountLogged("There was an error during the authentication: The game is running offline."));

        using var online = OnlineServices.Arrived(device.Host, comesUp ? service.ConnectionFor("GB") : null, device.Folder);
        if (comesUp)
        {
            device.TickUntil(() => device.Manager.playerCountry == "GB", "the sign-in and the account's details");
            Assert.Equal(OnlineStatus.SignedIn, device.Manager.Status);
        }
        else
        {
            device.TickFor(0.2f);
            Assert.Equal(OnlineStatus.Offline, device.Manager.Status);
        }
    }

    [Fact]
    public async Task Operations_asked_for_while_a_sign_in_is_under_way_send_no_second_one()
    {
        await using var service = await LocalService.StartAsync(s => s.ResponseDelayMilliseconds = 400);
        using var device = new PlayerDevice(NewPlayerFolder(), service.ConnectionFor("GB"));
        device.TickFor(0.1f);
        device.Manager.SubmitScoreToGameSparks();
        device.Manager.GetLeaderboardEntries();

        device.TickUntil(() => device.Manager.playerCountry == "GB", "the sign-in and the account's details");
        // Long enough on the service's own clock for a second sign-in's answers to arrive, were one sent.
        var settled = DateTime.UtcNow.AddSeconds(1.5);
        device.TickUntil(() => DateTime.UtcNow > settled, "the answers to settle");

        Assert.Equal(1, Logged.Count(entry => entry.Condition.StartsWith("Signed in to the game service", StringComparison.Ordinal)));
        Assert.Equal(1, CountLogged("The game service has the player's country as GB"));
    }

    [Fact]
    public async Task An_answer_after_the_time_out_leaves_the_device_signed_out_and_it_retries_every_5_seconds()
    {
        await using var service = await LocalService.StartAsync(s => s.ResponseDelayMilliseconds = 1500);
        using var device = new PlayerDevice(NewPlayerFolder(), service.ConnectionFor("GB", TimeSpan.FromMilliseconds(300)));

        device.TickUntil(() => CountLogged("Wait called for 5 seconds") >= 3, "three failed sign-ins");
        // The late answers (real sign-ins, as far as the service knows) must change nothing.
        device.TickFor(2.5f);
        Assert.False(device.Manager.authenticated);
        Assert.Null(device.Manager.PlayerID);
        Assert.False(device.Manager.isAuthenticated());
    }

    [Fact]
    public async Task The_game_plays_on_while_the_service_is_down_and_carries_on_when_it_is_back()
    {
        await using var service = await LocalService.StartAsync();
        using var device = new PlayerDevice(NewPlayerFolder(), service.ConnectionFor("US", TimeSpan.FromSeconds(2)));
        var manager = device.Manager;
        var ranks = 0;
        var boards = 0;
        manager.RankEvent += () => ranks++;
        manager.LeaderboardEvent += () => boards++;
        device.SignIn();
        StoredBest.Finish(120);
        manager.SubmitScoreToGameSparks();
        device.TickUntil(() => ranks == 1, "the first ranks");
        Assert.Equal(("1", "1"), (manager.WorldRanking, manager.CountryRanking));

        await service.StopAsync();
        manager.SubmitScoreToGameSparks();
        manager.GetLeaderboardEntries();
        device.TickUntil(() => CountLogged("There was an error submitting latest score.") == 1 && boards == 1, "the failed answers");
        Assert.Equal("Unable to read leaderboard..." + Environment.NewLine, manager.LeaderboardText);
        Assert.Equal(1, ranks);

        await service.RestartAsync();
        // The requests below wait at most the connection's 2 s for an answer, which a reconnection
        // still backing off may outlast; they go out once the game is connected again.
        device.TickUntil(() => Logged.Count(entry => entry.Condition.StartsWith("Connected to the game service at", StringComparison.Ordinal)) == 2, "the reconnection");
        StoredBest.Finish(150);
        manager.SubmitScoreToGameSparks();
        manager.GetLeaderboardEntries();
        device.TickUntil(() => ranks == 2 && boards == 2, "ranks and leaderboard after the restart");
        Assert.StartsWith("1 - Score = 150  -- ", manager.LeaderboardText, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_no_service_or_one_answering_garbage_the_frames_run_on_and_the_sign_in_keeps_retrying(bool answerGarbage)
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        if (answerGarbage) _ = AnswerGarbageAsync(listener);
        else listener.Stop();
        try
        {
            var connection = new OnlineConnection(new Uri($"http://127.0.0.1:{port}/"), new BackendCredentials("key", "secret"))
            {
                RequestTimeout = TimeSpan.FromMilliseconds(300),
            };
            using var device = new PlayerDevice(NewPlayerFolder(), connection);
            device.TickUntil(() => CountLogged("Wait called for 5 seconds") >= 2, "two failed sign-ins");
            device.Manager.SubmitScoreToGameSparks();
            device.Manager.GetLeaderboardEntries();
            device.TickUntil(() => device.Manager.LeaderboardText.Length > 0, "the failed leaderboard answer");
            Assert.False(device.Manager.authenticated);
            Assert.Equal("Unable to read leaderboard..." + Environment.NewLine, device.Manager.LeaderboardText);
        }
        finally
        {
            listener.Stop();
        }
    }

    private static async Task AnswerGarbageAsync(TcpListener listener)
    {
        var garbage = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 5\r\n\r\n\u0000\u00ff{]x");
        try
        {
            while (true)
            {
                using var client = await listener.AcceptTcpClientAsync();
                await client.GetStream().WriteAsync(garbage);
            }
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException or IOException)
        {
            // The test is over and the listener closed.
        }
    }
}
