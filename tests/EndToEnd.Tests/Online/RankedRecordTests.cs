using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Oskerfell.Backend.Client;
using Oskerfell.Backend.Server;
using Oskerfell.Backend.Server.Verification;
using Oskerfell.Backend.Tests.Scale;
using Oskerfell.Tests.Shared;
using Oskerfell.Verification;

namespace Oskerfell.EndToEnd.Tests.Online;

/// <summary>
/// Any player may fetch the game behind a ranked row to watch it: exactly the record that was filed
/// and nothing else, refused for a row that is not ranked and past a rate a person could watch,
/// from the embedded service and from two instances sharing one allowance.
/// </summary>
[Collection(GameProcessesCollection.Name)]
public sealed class RankedRecordTests
{
    private const int FetchesPerMinute = 3;

    [Fact]
    public async Task The_embedded_service_hands_out_a_ranked_game_as_it_was_filed_and_nothing_else()
    {
        var games = await GenuineRecords.PlayAsync(3, 5);
        var folder = Directory.CreateTempSubdirectory("oskerfell-records-").FullName;
        var settings = FreshServiceSettings.Create(s =>
        {
            s.Verification = VerificationMode.Required;
            s.RecordFetchesPerAddressPerMinute = FetchesPerMinute;
        });
        var service = await BackendHost.StartAsync(0, Path.Combine(folder, "backend.db"), settings, verifier: new LaneVerifier());
        try
        {
            var credentials = new BackendCredentials(settings.ApiKey, settings.ApiSecret);
            await FetchAndRefuseAsync(games, credentials, service.SocketUri, service.SocketUri);
        }
        finally
        {
            await service.StopAsync();
            Directory.Delete(folder, recursive: true);
        }
    }

    [ServerFact]
    public async Task Two_instances_hand_out_ranked_games_and_share_one_allowance_per_address()
    {
        var games = await GenuineRecords.PlayAsync(3, 5);
        var settings = new Dictionary<string, string>
        {
            ["Backend__ApiKey"] = "records-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(4)),
            ["Backend__ApiSecret"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)),
            ["Backend__AccountsPerAddressPerHour"] = "100000",
            ["Backend__MaxConnectionsPerAddress"] = "10000",
            ["Backend__RecordFetchesPerAddressPerMinute"] = $"{FetchesPerMinute}",
            ["Backend__Store"] = "Postgres",
            ["Backend__Postgres__ConnectionString"] = await TestServers.NewPostgresDatabaseAsync(),
            ["Backend__Redis__Configuration"] = TestServers.RedisNodes,
            ["Backend__Redis__KeyPrefix"] = TestServers.NewRedisPrefix(),
        };
        await using var first = await ServiceProcess.StartAsync(settings);
        await using var second = await ServiceProcess.StartAsync(settings);
        using var verifier = VerifierProcess.Start(settings);
        await verifier.ReadyAsync();

        await FetchAndRefuseAsync(games, new BackendCredentials(settings["Backend__ApiKey"], settings["Backend__ApiSecret"]), first.SocketUri, second.SocketUri);
    }

    /// <summary>Ann files her game through one service and Bert his through the other; Cleo, ranked nowhere, asks after the three of them, then Ann once more.</summary>
    private static async Task FetchAndRefuseAsync((string Text, int Score)[] games, BackendCredentials credentials, Uri one, Uri other)
    {
        var ann = await ServiceDevice.SignInAsync(one, credentials);
        var bert = await ServiceDevice.SignInAsync(other, credentials);
        var cleo = await ServiceDevice.SignInAsync(other, credentials);
        Assert.Null((await ann.SubmitAsync(games[0].Score, games[0].Text))["error"]);
        Assert.Null((await bert.SubmitAsync(games[1].Score, games[1].Text))["error"]);

        (ServiceDevice Asker, string Player, string? Record, string? Refusal)[] cases =
        [
            (cleo, ann.Id, games[0].Text, null),
            (cleo, bert.Id, games[1].Text, null),
            (cleo, cleo.Id, null, "NOT_RANKED"),
            // The allowance is the address's, whichever instance it asks.
            (ann, bert.Id, null, "RATE_LIMITED"),
        ];
        foreach (var (asker, player, record, refusal) in cases)
        {
            var answer = await asker.FetchRecordAsync("HIGH_SCORE", player);
            Assert.Equal(refusal, answer["error"]?["Record"]?.GetValue<string>());
            if (record is null) continue;
            // Only the record: no device, account or name of the player who bowled it.
            Assert.Equal(["@class", "requestId", "scriptData"], answer.Select(field => field.Key).Order());
            var data = answer["scriptData"]!.AsObject();
            Assert.Equal(["record"], data.Select(field => field.Key));
            Assert.Equal(record, data["record"]!.GetValue<string>());
        }
    }
}
