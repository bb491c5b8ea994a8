using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;
using Oskerfell.Backend.Server.Storage;
using Oskerfell.Backend.Server.Verification;
using StackExchange.Redis;

/// <summary>
/// Verifier processes draining a queue of submissions: one verifier alone on a quarter of the jobs
/// gives its rate, then several together on all of them, whose rate should be the sum of theirs.
/// Runs against the PostgreSQL and Redis Cluster of scripts/local-servers.sh (its env file sourced).
/// </summary>
internal static class DrainBench
{
    public const string Usage = "drain [jobs, default 200] [verifiers, default 2]";

    public static async Task<int> RunAsync(string[] args)
    {
        var jobs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        var verifiers = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2;
        var admin = Environment.GetEnvironmentVariable("OSKERFELL_TEST_POSTGRES");
        var nodes = Environment.GetEnvironmentVariable("OSKERFELL_TEST_REDIS");
        if (admin is null || nodes is null)
        {
            Console.Error.WriteLine("Start the servers first: bash scripts/local-servers.sh start DIR && source DIR/env");
            return 2;
        }

        var records = VerifyBench.PlaySeeds(4);
        var database = await NewDatabaseAsync(admin);
        var prefix = "drain" + Guid.NewGuid().ToString("N")[..8];
        await using var store = new PostgresBackendStore(database, TimeProvider.System);
        await store.InitialiseAsync(CancellationToken.None);
        var players = new string[jobs + jobs / 4];
        for (var i = 0; i < players.Length; i++)
            players[i] = (await store.SignInDeviceAsync($"drain-device-{i}", "NO", mayCreate: true, CancellationToken.None))!.Id;

        var redis = await ConnectionMultiplexer.ConnectAsync(nodes);
        var db = redis.GetDatabase();
        await VerificationStream.EnsureGroupAsync(db, prefix);
        var answerChannel = VerificationStream.AnswerChannel(prefix, "bench");
        var answered = new ConcurrentDictionary<string, long>();
        await redis.GetSubscriber().SubscribeAsync(answerChannel, (_, message) => answered[VerificationStream.ReadAnswer(message!).Id] = Stopwatch.GetTimestamp());

        var settings = new Dictionary<string, string>
        {
            ["Backend__ApiKey"] = "drain",
            ["Backend__ApiSecret"] = "ZHJhaW4tYmVuY2gtc2VjcmV0",
            ["Backend__Store"] = "Postgres",
            ["Backend__Postgres__ConnectionString"] = database,
            ["Backend__Redis__Configuration"] = nodes,
            ["Backend__Redis__KeyPrefix"] = prefix,
            ["Logging__LogLevel__Default"] = "Warning",
        };
        var alone = await DrainAsync(db, prefix, answerChannel, answered, players[..(jobs / 4)], records, settings, 1);
        var together = await DrainAsync(db, prefix, answerChannel, answered, players[(jobs / 4)..], records, settings, verifiers);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"one verifier: {alone.Rate:F2} games/s over {jobs / 4} jobs; {verifiers} verifiers: {together.Rate:F2} games/s over {jobs} jobs " +
            $"({together.Rate / (verifiers * alone.Rate):P0} of {verifiers} x one); verdict latency of the {jobs} queued at once: p50 {together.P50:F1} s, p99 {together.P99:F1} s"));
        return 0;
    }

    private static async Task<(double Rate, double P50, double P99)> DrainAsync(IDatabase db, string prefix, RedisChannel answerTo,
        ConcurrentDictionary<string, long> answered, string[] players, IReadOnlyList<(byte[] Record, int Score)> records,
        Dictionary<string, string> settings, int verifiers)
    {
        var queued = new Dictionary<string, long>();
        var world = new BoardPartition("HIGH_SCORE", "");
        for (var i = 0; i < players.Length; i++)
        {
            var (record, score) = records[i % records.Count];
            var id = Guid.NewGuid().ToString("N");
            queued[id] = Stopwatch.GetTimestamp();
            await db.StreamAddAsync(VerificationStream.JobsKey(prefix), VerificationStream.Fields(id, new SubmissionJob(players[i], score, record, [world]), answerTo));
        }

        var started = Stopwatch.GetTimestamp();
        var processes = Enumerable.Range(0, verifiers).Select(_ => StartVerifier(settings)).ToList();
        try
        {
            while (queued.Keys.Any(id => !answered.ContainsKey(id))) await Task.Delay(50);
        }
        finally
        {
            foreach (var process in processes) process.Kill(entireProcessTree: true);
        }
        // The verifiers' start-up (a second or so) is in the time, as it is for an operator.
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var latencies = queued.Select(q => Stopwatch.GetElapsedTime(q.Value, answered[q.Key]).TotalSeconds).Order().ToArray();
        return (players.Length / seconds, latencies[latencies.Length / 2], latencies[(int)(latencies.Length * 0.99)]);
    }

    private static Process StartVerifier(Dictionary<string, string> settings)
    {
        var repository = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", ".."));
        var start = new ProcessStartInfo(Path.Combine(repository, "src", "Verifier", "bin", "Release", "net10.0", "Oskerfell.Verifier"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var (key, value) in settings) start.Environment[key] = value;
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static async Task<string> NewDatabaseAsync(string admin)
    {
        var name = "drain_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            // The name is made here of hexadecimal digits only; identifiers cannot be parameters.
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await create.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(admin) { Database = name }.ConnectionString;
    }
}
