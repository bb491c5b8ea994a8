using Oskerfell.Backend.Client;
using Oskerfell.Backend.Client.Requests;
using Oskerfell.Backend.Client.Responses;

namespace Oskerfell.Backend.Tests;

/// <summary>
/// One device with its own data folder and client. The test thread plays the game's main
/// thread: it pumps the client until the answer arrives, within a generous bound.
/// </summary>
internal sealed class TestPlayer : IAsyncDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public TestPlayer(TestService service, string dataFolder, string? region, TimeSpan? requestTimeout)
        : this(service.Host.SocketUri, service.Credentials, dataFolder, region, requestTimeout)
    {
    }

    public TestPlayer(Uri socket, BackendCredentials credentials, string dataFolder, string? region, TimeSpan? requestTimeout)
    {
        DataFolder = dataFolder;
        var options = new BackendClientOptions(socket, credentials, TimeProvider.System)
        {
            RequestTimeout = requestTimeout ?? TimeSpan.FromSeconds(20),
            ReconnectDelayMax = TimeSpan.FromMilliseconds(500),
        };
        Client = new BackendClient(options, DeviceIdentity.LoadOrCreate(dataFolder, region));
        Client.Start();
    }

    public string DataFolder { get; }

    public BackendClient Client { get; }

    public string UserId { get; private set; } = string.Empty;

    public async Task<TResponse> CallAsync<TRequest, TResponse>(BackendRequest<TRequest, TResponse> request)
        where TRequest : BackendRequest<TRequest, TResponse>
        where TResponse : BackendResponse
    {
        TResponse? answer = null;
        request.Send(Client, response => answer = response);
        await PumpUntilAsync(() => answer is not null);
        return answer!;
    }

    public async Task SignInAsync()
    {
        var answer = await CallAsync(new DeviceAuthenticationRequest());
        Assert.False(answer.HasErrors, answer.Json.ToJsonString());
        UserId = answer.UserId!;
    }

    public async Task SubmitScoreAsync(long score)
    {
        var answer = await CallAsync(new LogEventRequest().SetEventKey("SUBMIT_SCORE").SetEventAttribute("Score", score).SetEventAttribute("Country", Client.Device.Region));
        Assert.False(answer.HasErrors, answer.Json.ToJsonString());
    }

    /// <summary>The player's rank on each board, null where they have none.</summary>
    public async Task<(long? World, long? Country)> RanksAsync()
    {
        var country = "HIGH_SCORE_COUNTRY.Country." + Client.Device.Region;
        var answer = await CallAsync(new GetLeaderboardEntriesRequest().SetLeaderboards(["HIGH_SCORE", country]).SetPlayer(UserId));
        Assert.False(answer.HasErrors, answer.Json.ToJsonString());
        return (answer.GetEntry("HIGH_SCORE")?.Rank, answer.GetEntry(country)?.Rank);
    }

    public async Task PumpUntilAsync(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "no answer within the test's patience");
            await Task.Delay(10);
            Client.Pump();
        }
    }

    public async ValueTask DisposeAsync()
    {
        await Client.StopAsync();
        Directory.Delete(DataFolder, recursive: true);
    }
}
