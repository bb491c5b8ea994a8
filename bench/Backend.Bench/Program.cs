using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Oskerfell.Backend.Bench;
using Oskerfell.Backend.Client;
using Oskerfell.Backend.Client.Requests;
using Oskerfell.Backend.Server;
using Oskerfell.Backend.Server.Storage;

// Measures the service as the game meets it, over SQLite leaderboards of 100,000 and 1,000,000
// seeded players (written raw, then opened by the store): the store's rank query alone, then 1 and 8 clients asking for ranks, around-me pages,
// submitting scores, and mixing the three as a game does (submit, both ranks, around me). The
// mixed rounds run three ways: the plainest raw SQL on a copy of the file (the anchor), the store
// called in-process, and real WebSocket clients against the in-process service on 127.0.0.1.
// Usage: dotnet run -c Release --project bench/Backend.Bench [players, comma-separated, default 100000,1000000] [requests per case, default 3000]
var sizes = args.Length > 0 ? args[0].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray() : [100_000, 1_000_000];
var requestsPerCase = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3_000;
string[] countries = ["GB", "DE", "FR", "US", "SE", "NO", "ES", "IT", "PL", "NL", "JP", "BR", "CA", "AU", "IN", "MX", "KR", "FI", "DK", "IE"];
var world = new BoardPartition("HIGH_SCORE", string.Empty);
var rankAlone = new Dictionary<int, double>();

foreach (var players in sizes)
{
    var folder = Directory.CreateTempSubdirectory("oskerfell-bench-").FullName;
    var databasePath = Path.Combine(folder, "bench.db");
    var random = new Random(1234);
    Console.WriteLine($"== {players:N0} players");

    var seeding = Stopwatch.StartNew();
    var fresh = new SqliteBackendStore(databasePath, TimeProvider.System);
    await fresh.InitialiseAsync(CancellationToken.None);
    await CloseAsync(fresh);
    RawSeeder.Seed(databasePath, players, countries, SeededDeviceId);
    Console.WriteLine($"seeded in {seeding.Elapsed.TotalSeconds:F1} s");
    seeding.Restart();
    var store = new SqliteBackendStore(databasePath, TimeProvider.System);
    await store.InitialiseAsync(CancellationToken.None);
    Console.WriteLine($"store opened the seeded file (building what it keeps beside the scores) in {seeding.Elapsed.TotalSeconds:F1} s");

    var storeRanks = new List<double>();
    for (var i = 0; i < 2_000; i++)
    {
        var player = (await store.SignInDeviceAsync(SeededDeviceId(random.Next(players)), null, mayCreate: false, CancellationToken.None))!;
        var started = Stopwatch.GetTimestamp();
        await store.GetEntryAsync(world, player.Id, CancellationToken.None);
        storeRanks.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    rankAlone[players] = Latencies.Percentile(storeRanks, 0.50);
    Console.WriteLine($"store rank query alone: {Latencies.Describe(storeRanks)}");

    // The anchor works on its own copy, so its writes leave the measured file as it was.
    var anchorPath = Path.Combine(folder, "anchor.db");
    using (var checkpoint = new SqliteConnection($"Data Source={databasePath};Pooling=False"))
    {
        checkpoint.Open();
        using var command = checkpoint.CreateCommand();
        command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
        command.ExecuteNonQuery();
    }

    File.Copy(databasePath, anchorPath);

    var settings = new BackendSettings
    {
        ApiKey = "bench",
        Verification = Oskerfell.Backend.Server.Verification.VerificationMode.Off,
        ApiSecret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)),
        RequestsPerSecond = 1_000_000,
        RequestBurst = 1_000_000,
        // Every benchmark device connects from 127.0.0.1: the address limits are for a crowd of one.
        AddressRequestsPerSecond = 1_000_000,
        AddressRequestBurst = 1_000_000,
        MaxConnectionsPerAddress = 10_000,
        MaxPageReadsPerAddress = 10_000,
    };
    await using var host = await BackendHost.StartAsync(0, databasePath, settings);
    var credentials = new BackendCredentials(settings.ApiKey, settings.ApiSecret);

    Console.WriteLine("case                   clients requests   req/s      p50 ms   p99 ms   p50 / raw   p99 / raw");
    foreach (var clients in new[] { 1, 8 })
    {
        // Seeded players picked at random, so ranks are asked for all over the board.
        var picked = new List<(string Id, string Country, int Index)>();
        for (var i = 0; i < clients; i++)
        {
            var index = random.Next(players);
            var country = countries[index % countries.Length];
            picked.Add(((await store.SignInDeviceAsync(SeededDeviceId(index), null, mayCreate: false, CancellationToken.None))!.Id, country, index));
        }

        var rounds = requestsPerCase / 3;
        var raw = MixedRaw(anchorPath, picked, rounds);
        Report("raw mixed", raw, null);
        Report("store mixed", MixedStore(store, picked, rounds), raw);

        var crowd = new List<BenchPlayer>();
        foreach (var (_, country, index) in picked)
        {
            var player = new BenchPlayer(host.SocketUri, credentials, Path.Combine(folder, "device-" + clients + "-" + index), SeededDeviceId(index), country);
            await player.SignInAsync();
            crowd.Add(player);
        }

        Report("service", Run(crowd, requestsPerCase, (player, step, done) =>
            Rank(player).Send(player.Client, response => done("rank", response.HasErrors))), null);
        Report("service", Run(crowd, requestsPerCase, (player, step, done) =>
            Around(player).Send(player.Client, response => done("around me", response.HasErrors))), null);
        Report("service mixed", Run(crowd, requestsPerCase, (player, step, done) =>
        {
            switch (step % 3)
            {
                case 0:
                    Submit(player).Send(player.Client, response => done("submit", response.HasErrors));
                    break;
                case 1:
                    Rank(player).Send(player.Client, response => done("rank", response.HasErrors));
                    break;
                default:
                    Around(player).Send(player.Client, response => done("around me", response.HasErrors));
                    break;
            }
        }), raw);
        // Last, because a run of submissions lifts these players' best scores towards the top.
        Report("service", Run(crowd, requestsPerCase, (player, step, done) =>
            Submit(player).Send(player.Client, response => done("submit", response.HasErrors))), raw);

        foreach (var player in crowd)
        {
            await player.Client.StopAsync();
        }
    }

    await host.StopAsync();
    await CloseAsync(store);

    SqliteConnection.ClearAllPools();
    Directory.Delete(folder, recursive: true);
    Console.WriteLine();

    LogEventRequest Submit(BenchPlayer player) =>
        new LogEventRequest().SetEventKey("SUBMIT_SCORE").SetEventAttribute("Score", random.Next(0, 301)).SetEventAttribute("Country", player.Country);
}

if (rankAlone.Count > 1)
{
    var smallest = rankAlone.Keys.Min();
    foreach (var (players, p50) in rankAlone.Where(r => r.Key != smallest))
    {
        Console.WriteLine($"store rank alone at {players:N0} / at {smallest:N0} players (p50): {p50 / rankAlone[smallest]:F2}x");
    }
}

static GetLeaderboardEntriesRequest Rank(BenchPlayer player) =>
    new GetLeaderboardEntriesRequest().SetLeaderboards(["HIGH_SCORE", "HIGH_SCORE_COUNTRY.Country." + player.Country]).SetPlayer(player.UserId);

static AroundMeLeaderboardRequest Around(BenchPlayer player) =>
    new AroundMeLeaderboardRequest().SetIncludeFirst(1).SetIncludeLast(0).SetLeaderboardShortCode("HIGH_SCORE").SetEntryCount(5);

static BoardPartition[] Boards(string country) => [new("HIGH_SCORE", string.Empty), new("HIGH_SCORE_COUNTRY", country)];

// Stores that keep connections or a writer open close them.
static async Task CloseAsync(SqliteBackendStore store)
{
    if ((object)store is IAsyncDisposable closing)
    {
        await closing.DisposeAsync();
    }
}

static int NextScore(Random scores)
{
    lock (scores)
    {
        return scores.Next(0, 301);
    }
}

static string SeededDeviceId(int index) => index.ToString("x32", CultureInfo.InvariantCulture);

static void Report(string name, Dictionary<string, Timings> byKind, Dictionary<string, Timings>? anchor)
{
    foreach (var (kind, timings) in byKind.OrderBy(k => k.Key, StringComparer.Ordinal))
    {
        var p50 = Latencies.Percentile(timings.Milliseconds, 0.50);
        var p99 = Latencies.Percentile(timings.Milliseconds, 0.99);
        var ratio = anchor is not null && anchor.TryGetValue(kind, out var raw)
            ? $"   {p50 / Latencies.Percentile(raw.Milliseconds, 0.50),8:F2}x   {p99 / Latencies.Percentile(raw.Milliseconds, 0.99),8:F2}x"
            : string.Empty;
        Console.WriteLine($"{name + " " + kind,-22} {timings.Clients,3} {timings.Milliseconds.Count,10} {timings.PerSecond,9:F0}   {p50,7:F2}  {p99,7:F2}{ratio}");
    }
}

// The anchor: each client a thread with its own connection, one request at a time.
static Dictionary<string, Timings> MixedRaw(string path, List<(string Id, string Country, int Index)> picked, int rounds)
{
    var scores = new Random(99);
    return Mixed(picked.Count, rounds, client =>
    {
        var anchor = new RawSqliteAnchor(path);
        var (id, country, _) = picked[client];
        return (step =>
        {
            switch (step)
            {
                case 0:
                    anchor.Submit(id, country, NextScore(scores));
                    break;
                case 1:
                    anchor.Ranks(id, country);
                    break;
                default:
                    anchor.Around(id, 5);
                    break;
            }
        }, anchor.Dispose);
    });
}

static Dictionary<string, Timings> MixedStore(SqliteBackendStore store, List<(string Id, string Country, int Index)> picked, int rounds)
{
    var scores = new Random(99);
    return Mixed(picked.Count, rounds, client =>
    {
        var (id, country, _) = picked[client];
        var boards = Boards(country);
        return (step =>
        {
            switch (step)
            {
                case 0:
                    store.SubmitScoreAsync(id, boards, NextScore(scores), CancellationToken.None).GetAwaiter().GetResult();
                    break;
                case 1:
                    store.GetEntryAsync(boards[0], id, CancellationToken.None).GetAwaiter().GetResult();
                    store.GetEntryAsync(boards[1], id, CancellationToken.None).GetAwaiter().GetResult();
                    break;
                default:
                    store.GetAroundAsync(boards[0], id, 5, CancellationToken.None).GetAwaiter().GetResult();
                    break;
            }
        }, () => { });
    });
}

// Runs `rounds` rounds of submit, rank, around me spread over `clients` threads and times each step.
static Dictionary<string, Timings> Mixed(int clients, int rounds, Func<int, (Action<int> Step, Action Done)> start)
{
    string[] kinds = ["submit", "rank", "around me"];
    var results = kinds.ToDictionary(k => k, _ => new List<double>());
    var clock = Stopwatch.StartNew();
    var threads = Enumerable.Range(0, clients).Select(client => new Thread(() =>
    {
        var (step, done) = start(client);
        var mine = kinds.Select(_ => new List<double>()).ToArray();
        for (var round = client; round < rounds; round += clients)
        {
            for (var kind = 0; kind < kinds.Length; kind++)
            {
                var started = Stopwatch.GetTimestamp();
                step(kind);
                mine[kind].Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
        }

        done();
        lock (results)
        {
            for (var kind = 0; kind < kinds.Length; kind++)
            {
                results[kinds[kind]].AddRange(mine[kind]);
            }
        }
    })).ToList();
    threads.ForEach(t => t.Start());
    threads.ForEach(t => t.Join());
    var seconds = clock.Elapsed.TotalSeconds;
    return results.ToDictionary(r => r.Key, r => new Timings(r.Value, clients, r.Value.Count / seconds));
}

static Dictionary<string, Timings> Run(List<BenchPlayer> crowd, int total, Action<BenchPlayer, int, Action<string, bool>> send)
{
    var run = ClosedLoop.Run(crowd, total, TimeSpan.Zero, send);
    if (run.Failures > 0)
    {
        Console.WriteLine($"  ({run.Failures} requests failed)");
    }

    return run.Milliseconds.ToDictionary(r => r.Key, r => new Timings(r.Value, crowd.Count, r.Value.Count / run.Seconds));
}
