using System.Text.Json.Nodes;
using Oskerfell.Backend.Client.Requests;
using Oskerfell.Tests.Shared;

namespace Oskerfell.Backend.Tests.Scale;

/// <summary>What an operator reads of a standalone instance: its log lines and its readiness while Redis refuses writes.</summary>
[Collection(ServerFaultsCollection.Name)]
public sealed class OperatorViewTests
{
    [ServerFact]
    public async Task A_refused_request_is_logged_as_json_with_time_request_and_player_and_never_the_device_or_the_secret()
    {
        await using var deployment = await Deployment.StartAsync(1);
        var player = deployment.NewPlayer(0, "GB");
        await player.SignInAsync();
        var refused = await player.CallAsync(new LogEventRequest().SetEventKey("SUBMIT_SCORE").SetEventAttribute("Score", 301L));
        Assert.Equal("OUT_OF_RANGE", refused.Errors?["Score"]?.GetValue<string>());

        var instance = deployment.Instances[0];
        await Settle.UntilAsync(() => Task.FromResult(instance.Output.Any(line => line.Contains("refused: Score OUT_OF_RANGE", StringComparison.Ordinal))));
        var line = (JsonObject)JsonNode.Parse(instance.Output.First(line => line.Contains("refused: Score OUT_OF_RANGE", StringComparison.Ordinal)))!;
        Assert.True(DateTimeOffset.TryParse(line["Timestamp"]?.GetValue<string>(), out _), line.ToJsonString());
        var scope = line["Scopes"]!.AsArray().OfType<JsonObject>().Single(scope => scope.ContainsKey("PlayerId"));
        Assert.Equal(player.UserId, scope["PlayerId"]?.GetValue<string>());
        Assert.False(string.IsNullOrEmpty(scope["RequestId"]?.GetValue<string>()), line.ToJsonString());
        Assert.DoesNotContain(instance.Output, text => text.Contains(player.Client.Device.DeviceId, StringComparison.Ordinal) || text.Contains(deployment.ApiSecret, StringComparison.Ordinal));
    }

    [ServerFact]
    public async Task While_redis_refuses_writes_for_want_of_memory_the_instance_serves_from_postgres_says_degraded_and_counts_them()
    {
        await using var deployment = await Deployment.StartAsync(1);
        var players = new List<TestPlayer>();
        foreach (var score in new[] { 150, 200 })
        {
            var player = deployment.NewPlayer(0, "GB");
            await player.SignInAsync();
            await player.SubmitScoreAsync(score);
            players.Add(player);
        }

        var instance = deployment.Instances[0];
        var nodes = deployment.Redis.GetServers().Where(server => !server.IsReplica).ToList();
        try
        {
            // Used memory is over a 1-byte limit on every node: each write is refused (the default policy evicts nothing).
            foreach (var node in nodes)
            {
                await node.ConfigSetAsync("maxmemory", "1");
            }

            await players[0].SubmitScoreAsync(250);
            Assert.Equal((1L, 1L), await players[0].RanksAsync());
            await Settle.UntilAsync(async () => (await instance.GetTextAsync("/ready")).Contains("\"status\":\"degraded\"", StringComparison.Ordinal));
            Assert.Contains("\"redis\":\"degraded\"", await instance.GetTextAsync("/ready"));
            Assert.Matches("oskerfell_backend_redis_refused_writes_total[^ ]* [1-9]", await instance.GetTextAsync("/metrics"));
            Assert.Contains(instance.Output, line => line.Contains("Redis refused a write", StringComparison.Ordinal));
        }
        finally
        {
            foreach (var node in nodes)
            {
                await node.ConfigSetAsync("maxmemory", "0");
            }
        }

        // Once Redis takes writes again the board is copied anew, with the score it missed. Until the
        // instance has seen Redis answer and marked the board behind (half a second at most), the
        // missed board still reads as complete, so the wait is for the score itself.
        await Settle.UntilAsync(async () => (await players[1].RanksAsync()).World == 2 && await deployment.BoardReadyAsync("HIGH_SCORE", "")
            && Oskerfell.Backend.Server.Storage.SortKey.ScoreOf((await deployment.RedisBoardAsync("HIGH_SCORE", ""))[players[0].UserId]) == 250);
    }
}
