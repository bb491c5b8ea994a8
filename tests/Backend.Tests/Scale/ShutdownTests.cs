using Oskerfell.Tests.Shared;

namespace Oskerfell.Backend.Tests.Scale;

/// <summary>An instance stopped by SIGTERM, as in a rolling restart.</summary>
[Collection(ServerFaultsCollection.Name)]
public sealed class ShutdownTests
{
    // "Service restart": the game reconnects at once.
    private const int RestartCloseStatus = 1012;

    [ServerFact]
    public async Task On_sigterm_the_sockets_are_closed_as_restarting_and_the_game_goes_on_with_the_successor()
    {
        await using var deployment = await Deployment.StartAsync(1);
        var first = deployment.Instances[0];
        var player = deployment.NewPlayer(0, "NO");
        await player.SignInAsync();
        await player.SubmitScoreAsync(120);
        await using var socket = await RawConnection.OpenAsync(first.SocketUri, deployment.ApiKey, deployment.ApiSecret);
        await socket.SignInAsync("restart-device-0001");

        first.Terminate();
        Assert.Equal(RestartCloseStatus, (await socket.ReceiveAsync())["closed"]?.GetValue<int>());
        Assert.Equal(0, await first.ExitCodeAsync());
        Assert.DoesNotContain(first.Output, line => line.Contains("\"LogLevel\":\"Error\"", StringComparison.Ordinal));

        // The successor takes the same address; the game's client finds it by itself, signed in as before.
        await deployment.StartInstanceAsync(new Dictionary<string, string>(), address: first.Address);
        await player.SubmitScoreAsync(150);
        Assert.Equal((1L, 1L), await player.RanksAsync());
    }
}
