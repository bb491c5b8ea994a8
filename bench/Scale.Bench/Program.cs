using System.Diagnostics;
using System.Security.Cryptography;
using Npgsql;
using Oskerfell.Backend.Bench;
using Oskerfell.Backend.Client;
using Oskerfell.Backend.Client.Requests;
using Oskerfell.Backend.Server.Leaderboards;
using Oskerfell.Backend.Server.Ranks;
using Oskerfell.Backend.Server.Storage;
using Oskerfell.Scale.Bench;
using StackExchange.Redis;

// The leaderboard at scale: a million players in PostgreSQL with their boards in a Redis Cluster,
// two service instances as their own processes, real WebSocket clients; beside it, in the same run, redis-benchmark's raw
// ZREVRANK / ZADD on a sorted set of the same size, and the embedded SQLite store at 100,000.
// Usage (bench/Scale.Bench/run.sh starts the servers): Scale.Bench POSTGRES REDIS_NODES [players] [requests] [sqlite players]
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: Scale.Bench POSTGRES_CONNECTION_STRING REDIS_NODES [players] [requests at 16 clients] [sqlite players]");
    return 2;
}

var postgresAdmin = args[0];
var redisNodes = args[1];
var players = args.Length > 2 ? int.Parse(args[2]) : 1_000_000;
// Enough that a case at 16 clients is timed for seconds, not a fraction of one.
var requests = args.Length > 3 ? int.Parse(args[3]) : 200_000;
var sqlitePlayers = args.Length > 4 ? int.Parse(args[4]) : 100_000;
// For profiling one case: OSKERFELL_BENCH_ONLY="around me@16" runs that case alone, on both stores.
var only = Environment.GetEnvironmentVariable("OSKERFELL_BENCH_ONLY");
// Another build's service (its Oskerfell.Backend.Server.dll) to set beside this one: two instances of
// each take turns at the cases at 16 clients, twice, each case between raw rounds of its own.
var earlierDll = Environment.GetEnvironmentVariable("OSKERFELL_BENCH_BEFORE") is { Length: > 0 } before ? Path.GetFullPath(before) : null;
var folder = Directory.CreateTempSubdirectory("oskerfell-scale-").FullName;
var random = new Random(99);

// PostgreSQL: a fresh database, the service's schema, then the players by COPY.
var database = "bench_" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));
await using (var admin = new NpgsqlConnection(postgresAdmin))
{
    await admin.OpenAsync();
    await using var create = new NpgsqlCommand("CREATE DATABASE " + database, admin);
    await create.ExecuteNonQueryAsync();
}

var connectionString = new NpgsqlConnectionStringBuilder(postgresAdmin) { Database = database, MaxPoolSize = 64 }.ConnectionString;
await using (var schema = new PostgresBackendStore(connectionString, TimeProvider.System))
{
    await schema.InitialiseAsync(CancellationToken.None);
}

var clock = Stopwatch.StartNew();
await BulkLoad.LoadAsync(connectionString, players);
Console.WriteLine($"PostgreSQL: {players:N0} players and {2 * players:N0} board rows loaded by COPY in {clock.Elapsed.TotalSeconds:F1} s");

var prefix = "bench" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(3));
var serviceDll = Path.GetFullPath(Environment.GetEnvironmentVariable("OSKERFELL_BENCH_SERVICE") ?? "src/Backend.Server/bin/Release/net10.0/Oskerfell.Backend.Server.dll");
var apiSecret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24));
var credentials = new BackendCredentials("bench", apiSecret);
var common = new Dictionary<string, string>
{
    ["Backend__ApiKey"] = credentials.ApiKey,
    ["Backend__ApiSecret"] = apiSecret,
    // The bench fills boards with made-up scores: they are filed as claimed.
    ["Backend__Verification"] = "Off",
    ["Backend__RequestsPerSecond"] = "1000000",
    ["Backend__RequestBurst"] = "1000000",
    // Every bench client comes from 127.0.0.1; the address limits still run (through Redis), just never refuse.
    ["Backend__AddressRequestsPerSecond"] = "1000000",
    ["Backend__AddressRequestBurst"] = "1000000",
    ["Backend__AccountsPerAddressPerHour"] = "1000000",
    ["Backend__MaxConnectionsPerAddress"] = "10000",
    ["Backend__MaxPageReadsPerAddress"] = "10000",
    // The whole crowd is one network; the fair share still meters it, as it meters the world, but
    // its capacity (200 requests a second a processor by default) would refuse the crowd as busy
    // and pause its sockets long before the instances or Redis run short.
    ["Backend__ServiceRequestsPerSecond"] = "10000000",
};
var clustered = new Dictionary<string, string>(common)
{
    ["Backend__Store"] = "Postgres",
    ["Backend__Postgres__ConnectionString"] = connectionString,
    ["Backend__Redis__Configuration"] = redisNodes,
    ["Backend__Redis__KeyPrefix"] = prefix,
};
clock.Restart();
await using var first = await ServiceProcess.StartAsync(serviceDll, Path.Combine(folder, "service-1.log"), clustered);
await using var second = await ServiceProcess.StartAsync(serviceDll, Path.Combine(folder, "service-2.log"), clustered);
var instances = new[] { first.SocketUri, second.SocketUri };
// OSKERFELL_BENCH_BEFORE_ENV="NAME=value;..." sets settings of the earlier pair alone, to set two settings of one build side by side.
var earlierSettings = new Dictionary<string, string>(clustered);
foreach (var pair in (Environment.GetEnvironmentVariable("OSKERFELL_BENCH_BEFORE_ENV") ?? string.Empty).Split(';', StringSplitOptions.RemoveEmptyEntries))
{
    earlierSettings[pair[..pair.IndexOf('=')]] = pair[(pair.IndexOf('=') + 1)..];
}

ServiceProcess[] earlier = earlierDll is null ? [] :
[
    await ServiceProcess.StartAsync(earlierDll, Path.Combine(folder, "earlier-1.log"), earlierSettings),
    await ServiceProcess.StartAsync(earlierDll, Path.Combine(folder, "earlier-2.log"), earlierSettings),
];

// Every board into Redis: one reader per country asks, and the instances copy the boards in the background.
await using var redis = await ConnectionMultiplexer.ConnectAsync(redisNodes);
var warmers = new List<BenchPlayer>();
foreach (var (country, i) in BulkLoad.Countries.Select((c, i) => (c, i)))
{
    var warmer = new BenchPlayer(instances[i % 2], credentials, Path.Combine(folder, "warm-" + i), BulkLoad.DeviceId(i), country);
    await warmer.SignInAsync();
    await BenchRun.RunAsync("warm " + country, [warmer], 1, [first, second], Rank, warm: false);
    warmers.Add(warmer);
}

BoardKeys[] boards = [BoardKeys.For(prefix, LeaderboardNames.WorldBoard), .. BulkLoad.Countries.Select(c => BoardKeys.For(prefix, LeaderboardNames.CountryBoard(c)))];
while (!(await Task.WhenAll(boards.Select(b => b.CompleteAsync(redis.GetDatabase())))).All(complete => complete))
{
    await Task.Delay(200);
}

Console.WriteLine($"Redis: {boards.Length} boards copied from PostgreSQL in {clock.Elapsed.TotalSeconds:F1} s (world: {await redis.GetDatabase().SortedSetLengthAsync(boards[0].Ranks):N0} members)");
foreach (var warmer in warmers)
{
    await warmer.Client.StopAsync();
}

// The anchor: raw Redis on copies of the world board, a round before the service's cases and one after.
var worldRanks = (string)boards[0].Ranks!;
var node = RedisBenchmark.NodeOf(redisNodes, worldRanks);
var anchors = RedisAnchors.Prepare(node, worldRanks, players);
anchors.Measure();

Console.WriteLine();
Console.WriteLine($"{players:N0} players, PostgreSQL + Redis Cluster, two instances");
Console.WriteLine(BenchRun.Header);
var service = await RunCasesAsync([first, second], players, "pg-", [1, 16], anchors);
var turns = new List<(string Build, Dictionary<(string, int), BenchResult> Results)>();
for (var turn = 1; earlier.Length > 0 && turn <= 2; turn++)
{
    Console.WriteLine($"-- turn {turn}: the earlier build, then this one");
    turns.Add(($"earlier build, turn {turn}", await RunCasesAsync(earlier, players, $"earlier{turn}-", [16], anchors, $"earlier {turn} ")));
    turns.Add(($"this build, turn {turn}", await RunCasesAsync([first, second], players, $"this{turn}-", [16], anchors, $"this {turn} ")));
}

anchors.Measure();
anchors.Remove();
Console.WriteLine();
anchors.Print();
Console.WriteLine();
Report("", service);
foreach (var (build, results) in turns)
{
    Console.WriteLine($"-- {build}");
    Report(build.StartsWith("earlier", StringComparison.Ordinal) ? $"earlier {build[^1]} " : $"this {build[^1]} ", results);
}

await first.DisposeAsync();
await second.DisposeAsync();
foreach (var instance in earlier)
{
    await instance.DisposeAsync();
}

// The embedded store, for comparison.
clock.Restart();
var sqlitePath = Path.Combine(folder, "bench.db");
var sqlite = new SqliteBackendStore(sqlitePath, TimeProvider.System);
await sqlite.InitialiseAsync(CancellationToken.None);
for (var i = 0; i < sqlitePlayers; i++)
{
    var player = (await sqlite.SignInDeviceAsync(BulkLoad.DeviceId(i), BulkLoad.Country(i), mayCreate: true, CancellationToken.None))!;
    await sqlite.SubmitScoreAsync(player.Id, [new("HIGH_SCORE", ""), new("HIGH_SCORE_COUNTRY", BulkLoad.Country(i))], BulkLoad.Score(random), CancellationToken.None);
}

Console.WriteLine();
await sqlite.DisposeAsync();
Console.WriteLine($"{sqlitePlayers:N0} players, SQLite, one instance (seeded in {clock.Elapsed.TotalSeconds:F1} s)");
Console.WriteLine(BenchRun.Header);
var embedded = new Dictionary<string, string>(common) { ["Backend__DatabasePath"] = sqlitePath };
await using (var host = await ServiceProcess.StartAsync(serviceDll, Path.Combine(folder, "service-sqlite.log"), embedded))
{
    // Eight clients, as many as the embedded store is asked to carry, beside the raw command at eight.
    var local = await RunCasesAsync([host], sqlitePlayers, "sqlite-", [1, 8, 16]);
    if (local.TryGetValue(("rank", 8), out var rank))
    {
        Console.WriteLine($"SQLite rank at 8 clients: {anchors.Ratios(rank.PerSecond, "ZREVRANK", 8)}");
    }
}

Directory.Delete(folder, recursive: true);
return 0;

void Report(string label, Dictionary<(string, int), BenchResult> results)
{
    foreach (var clients in new[] { 1, 16 })
    {
        foreach (var name in new[] { "rank", "around me" })
        {
            if (results.TryGetValue((name, clients), out var result))
            {
                var beside = clients == 16 ? "; " + anchors.BesideRatios(result.PerSecond, label + name) : "";
                Console.WriteLine($"{name} at {clients} clients: {anchors.Ratios(result.PerSecond, "ZREVRANK", clients)}{beside}; p99 {result.P99:F2} ms");
            }
        }
    }

    if (results.TryGetValue(("submit score", 16), out var submit))
    {
        Console.WriteLine($"submit at 16 clients (verification off): {anchors.Ratios(submit.PerSecond, "ZADD", 16)}; {anchors.BesideWriteRatio(submit.PerSecond, label + "submit score")}");
    }
}

// Each case at 16 clients gets raw rounds of its own just before and after it, when anchors are given, filed under label + its name.
async Task<Dictionary<(string, int), BenchResult>> RunCasesAsync(ServiceProcess[] services, int seeded, string tag, int[] crowds, RedisAnchors? anchors = null, string label = "")
{
    var results = new Dictionary<(string, int), BenchResult>();
    foreach (var clients in crowds)
    {
        var crowd = new List<BenchPlayer>();
        for (var i = 0; i < clients; i++)
        {
            // Seeded players picked at random, so ranks are asked for all over the board.
            var index = random.Next(seeded);
            var player = new BenchPlayer(services[i % services.Length].SocketUri, credentials, Path.Combine(folder, tag + clients + "-" + i), BulkLoad.DeviceId(index), BulkLoad.Country(index));
            await player.SignInAsync();
            crowd.Add(player);
        }

        var total = clients == 1 ? Math.Max(1000, requests / 5) : requests;
        foreach (var (name, send) in new (string, Action<BenchPlayer, Action<bool>>)[]
        {
            ("rank", Rank),
            ("around me", (player, done) =>
                new AroundMeLeaderboardRequest().SetIncludeFirst(1).SetIncludeLast(0).SetLeaderboardShortCode("HIGH_SCORE").SetEntryCount(5)
                    .Send(player.Client, response => done(response.HasErrors))),
            // Last, because a run of submissions lifts these players' bests towards the top.
            ("submit score", (player, done) =>
                new LogEventRequest().SetEventKey("SUBMIT_SCORE").SetEventAttribute("Score", BulkLoad.Score(random)).SetEventAttribute("Country", player.Country)
                    .Send(player.Client, response => done(response.HasErrors))),
        })
        {
            if (string.IsNullOrEmpty(only) || only == name + "@" + clients)
            {
                var beside = clients == 16 ? anchors : null;
                var writes = name == "submit score";
                beside?.MeasureBeside(label + name, writes);
                results[(name, clients)] = await BenchRun.RunAsync(label + name, crowd, total, services, send);
                beside?.MeasureBeside(label + name, writes);
            }
        }

        foreach (var player in crowd)
        {
            await player.Client.StopAsync();
        }
    }

    return results;
}

static void Rank(BenchPlayer player, Action<bool> done) =>
    new GetLeaderboardEntriesRequest().SetLeaderboards(["HIGH_SCORE", "HIGH_SCORE_COUNTRY.Country." + player.Country]).SetPlayer(player.UserId)
        .Send(player.Client, response => done(response.HasErrors));
