using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Npgsql;
using Oskerfell.Backend.Client;
using Oskerfell.Backend.Tests.Scale;
using Oskerfell.Tests.Shared;

namespace Oskerfell.EndToEnd.Tests.Online;

/// <summary>
/// Verification scaled out as an operator runs it: two instances over PostgreSQL and the Redis
/// Cluster queue submissions on one stream, and separate verifier processes play them again and file
/// them; a verifier killed mid-game loses nothing, its job is claimed again by another.
/// </summary>
[Collection(GameProcessesCollection.Name)]
public sealed class VerifierProcessesTests
{
    [ServerFact]
    public async Task Honest_games_through_either_instance_are_ranked_by_the_verifiers_and_a_killed_verifier_loses_no_submission()
    {
        var games = await GenuineRecords.PlayAsync(3, 5, 7, 9, 11);
        var database = await TestServers.NewPostgresDatabaseAsync();
        var settings = new Dictionary<string, string>
        {
            ["Backend__ApiKey"] = "verify-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(4)),
            ["Backend__ApiSecret"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)),
            ["Backend__RequestsPerSecond"] = "1000",
            ["Backend__RequestBurst"] = "1000",
            ["Backend__AddressRequestsPerSecond"] = "100000",
            ["Backend__AddressRequestBurst"] = "100000",
            ["Backend__AccountsPerAddressPerHour"] = "100000",
            ["Backend__MaxConnectionsPerAddress"] = "10000",
            ["Backend__Store"] = "Postgres",
            ["Backend__Postgres__ConnectionString"] = database,
            ["Backend__Redis__Configuration"] = TestServers.RedisNodes,
            ["Backend__Redis__KeyPrefix"] = TestServers.NewRedisPrefix(),
        };
        await using var first = await ServiceProcess.StartAsync(settings);
        await using var second = await ServiceProcess.StartAsync(settings);
        var credentials = new BackendCredentials(settings["Backend__ApiKey"], settings["Backend__ApiSecret"]);

        using var doomed = VerifierProcess.Start(settings);
        await doomed.ReadyAsync();
        // The first game is taken by the verifier that is about to die; it is killed while it plays.
        var players = new List<(string Id, Task<JsonObject> Answer, int Score)>();
        var firstDevice = await ServiceDevice.SignInAsync(first.SocketUri, credentials);
        players.Add((firstDevice.Id, firstDevice.SubmitAsync(games[0].Score, games[0].Text), games[0].Score));
        await doomed.WhenPlayingAsync();
        doomed.Kill();

        using var one = VerifierProcess.Start(settings);
        using var two = VerifierProcess.Start(settings);
        await Task.WhenAll(one.ReadyAsync(), two.ReadyAsync());
        for (var i = 1; i < games.Length; i++)
        {
            var device = await ServiceDevice.SignInAsync((i % 2 == 0 ? first : second).SocketUri, credentials);
            players.Add((device.Id, device.SubmitAsync(games[i].Score, games[i].Text), games[i].Score));
        }

        foreach (var (id, answer, score) in players)
        {
            var reply = await answer;
            Assert.True(reply["error"] is null, $"player {id}: {reply.ToJsonString()}");
            Assert.Equal(score, reply["scriptData"]!["score"]!.GetValue<int>());
        }
        Assert.Equal(players.ToDictionary(p => p.Id, p => p.Score), await StoredBestAsync(database));
        Assert.True(one.Played + two.Played >= games.Length, "the two verifiers played every game, the killed one's again");
    }

    private static async Task<Dictionary<string, int>> StoredBestAsync(string database)
    {
        await using var connection = new NpgsqlConnection(database);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("SELECT player_id, score FROM scores WHERE board = 'HIGH_SCORE'", connection);
        await using var reader = await command.ExecuteReaderAsync();
        var best = new Dictionary<string, int>();
        while (await reader.ReadAsync()) best[reader.GetString(0)] = reader.GetInt32(1);
        return best;
    }
}
