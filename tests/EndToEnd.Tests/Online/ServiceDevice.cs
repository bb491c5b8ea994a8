using System.Text.Json.Nodes;
using Oskerfell.Backend.Client;
using Oskerfell.Backend.Client.Requests;

namespace Oskerfell.EndToEnd.Tests.Online;

/// <summary>A device of its own against a service; the test's thread pumps its answers as the game's main thread would.</summary>
internal sealed class ServiceDevice(BackendClient client, string id)
{
    public string Id => id;

    public static async Task<ServiceDevice> SignInAsync(Uri socket, BackendCredentials credentials)
    {
        var client = new BackendClient(new BackendClientOptions(socket, credentials, TimeProvider.System) { RequestTimeout = TimeSpan.FromSeconds(90) },
            DeviceIdentity.LoadOrCreate(Directory.CreateTempSubdirectory("oskerfell-device-").FullName, "NO"));
        client.Start();
        var answer = await CallAsync(client, done => new DeviceAuthenticationRequest().Send(client, r => done(r.Json)));
        return new ServiceDevice(client, answer["userId"]!.GetValue<string>());
    }

    /// <summary>"SUBMIT_SCORE" with its claimed score and the game record's text (none when null), answered as the service answers it.</summary>
    public Task<JsonObject> SubmitAsync(int score, string? record) => CallAsync(client, done =>
        new LogEventRequest().SetEventKey("SUBMIT_SCORE").SetEventAttribute("Score", score).SetEventAttribute("Record", record)
            .Send(client, r => done(r.Json)));

    /// <summary>"GET_RECORD": the record of the game behind <paramref name="player"/>'s row on <paramref name="board"/>, answered as the service answers it.</summary>
    public Task<JsonObject> FetchRecordAsync(string board, string player) => CallAsync(client, done =>
        new LogEventRequest().SetEventKey("GET_RECORD").SetEventAttribute("LEADERBOARD", board).SetEventAttribute("PLAYER", player)
            .Send(client, r => done(r.Json)));

    /// <summary>The world board's first rows: player and score.</summary>
    public async Task<List<(string Player, int Score)>> WorldBoardAsync()
    {
        var answer = await CallAsync(client, done =>
            new LeaderboardDataRequest().SetLeaderboardShortCode("HIGH_SCORE").SetEntryCount(10).Send(client, r => done(r.Json)));
        return answer["data"]!.AsArray().Select(row => (row!["userId"]!.GetValue<string>(), row["Score"]!.GetValue<int>())).ToList();
    }

    private static async Task<JsonObject> CallAsync(BackendClient client, Action<Action<JsonObject>> send)
    {
        JsonObject? answer = null;
        send(json => answer = json);
        var deadline = DateTime.UtcNow.AddSeconds(120);
        while (answer is null && DateTime.UtcNow < deadline)
        {
            client.Pump();
            await Task.Delay(10);
        }
        return answer ?? throw new TimeoutException("no answer");
    }
}
