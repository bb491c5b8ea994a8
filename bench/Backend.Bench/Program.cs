using System.Diagnostics;
using System.Security.Cryptography;
using Oskerfell.Backend.Bench;
using Oskerfell.Backend.Client;
using Oskerfell.Backend.Client.Requests;
using Oskerfell.Backend.Server;
using Oskerfell.Backend.Server.Storage;

// Measures the service as the game meets it: real WebSocket clients against the in-process
// service on 127.0.0.1, over an SQLite leaderboard of 100,000 players.
// Usage: dotnet run -c Release --project bench/Backend.Bench [players] [requests per case]
var players = args.Length > 0 ? int.Parse(args[0]) : 100_000;
var requestsPerCase = args.Length > 1 ? int.Parse(args[1]) : 4_000;
string[] countries = ["GB", "DE", "FR", "US", "SE", "NO", "ES", "IT", "PL", "NL", "JP", "BR", "CA", "AU", "IN", "MX", "KR", "FI", "DK", "IE"];

var folder = Directory.CreateTempSubdirectory("oskerfell-bench-").FullName;
var databasePath = Path.Combine(folder, "bench.db");
var random = new Random(1234);

var seeding = Stopwatch.StartNew();
var store = new SqliteBackendStore(databasePath);
await store.InitialiseAsync(CancellationToken.None);
for (var i = 0; i < players; i++)
{
    var country = countries[i % countries.Length];
    var player = await store.SignInDeviceAsync(SeededDeviceId(i), country, CancellationToken.None);
    BoardPartition[] boards = [new("HIGH_SCORE", string.Empty), new("HIGH_SCORE_COUNTRY", country)];
    await store.SubmitScoreAsync(player.Id, boards, random.Next(0, 301), CancellationToken.None);
}

Console.WriteLine($"seeded {players:N0} players in {seeding.Elapsed.TotalSeconds:F1} s");

var storeRanks = new List<double>();
for (var i = 0; i < 2_000; i++)
{
    var player = await store.SignInDeviceAsync(SeededDeviceId(random.Next(players)), null, CancellationToken.None);
    var started = Stopwatch.GetTimestamp();
    await store.GetEntryAsync(new BoardPartition("HIGH_SCORE", string.Empty), player.Id, CancellationToken.None);
    storeRanks.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
}

Console.WriteLine($"store rank query alone: {Latencies.Describe(storeRanks)}");

var settings = new BackendSettings
{
    ApiKey = "bench",
    ApiSecret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)),
    RequestsPerSecond = 1_000_000,
    RequestBurst = 1_000_000,
};
await using var host = await BackendHost.StartAsync(0, databasePath, settings);
var credentials = new BackendCredentials(settings.ApiKey, settings.ApiSecret);

Console.WriteLine();
Console.WriteLine(BenchRun.Header);
foreach (var clients in new[] { 1, 8 })
{
    var crowd = new List<BenchPlayer>();
    for (var i = 0; i < clients; i++)
    {
        // Seeded players picked at random, so ranks are asked for all over the board.
        var seeded = random.Next(players);
        var player = new BenchPlayer(host.SocketUri, credentials, Path.Combine(folder, "device-" + clients + "-" + i), SeededDeviceId(seeded), countries[seeded % countries.Length]);
        await player.SignInAsync();
        crowd.Add(player);
    }

    await BenchRun.RunAsync("rank", crowd, requestsPerCase, (player, done) =>
        new GetLeaderboardEntriesRequest().SetLeaderboards(["HIGH_SCORE", "HIGH_SCORE_COUNTRY.Country." + player.Country]).SetPlayer(player.UserId)
            .Send(player.Client, response => done(response.HasErrors)));
    await BenchRun.RunAsync("around me", crowd, requestsPerCase, (player, done) =>
        new AroundMeLeaderboardRequest().SetIncludeFirst(1).SetIncludeLast(0).SetLeaderboardShortCode("HIGH_SCORE").SetEntryCount(5)
            .Send(player.Client, response => done(response.HasErrors)));

    // Last, because a run of submissions lifts these players' best scores towards the top.
    await BenchRun.RunAsync("submit score", crowd, requestsPerCase, (player, done) =>
        new LogEventRequest().SetEventKey("SUBMIT_SCORE").SetEventAttribute("Score", random.Next(0, 301)).SetEventAttribute("Country", player.Country)
            .Send(player.Client, response => done(response.HasErrors)));

    foreach (var player in crowd)
    {
        await player.Client.StopAsync();
    }
}

await host.StopAsync();
Directory.Delete(folder, recursive: true);

static string SeededDeviceId(int index) => index.ToString("x32");
