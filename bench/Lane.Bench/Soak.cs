using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using Oskerfell.EndToEnd.Tests;

/// <summary>
/// Plays many seeded whole games, each seed in its own headless game process with its own data folder,
/// several processes at once, and counts the games that stall and the seeds whose reports do not add
/// up (<see cref="GameReportCheck"/>). A game stalls when the built-in player sees the ball stay away
/// too long (it then quits with an error) or when its process goes quiet for
/// <see cref="QuietWallSeconds"/> of wall time (it is then killed). The end-to-end tests play three
/// games of three seeds; `soak --games 60 --per-seed 20 --seed 11` is the long run they once made.
/// </summary>
internal static class Soak
{
    public const string Usage = "soak [--games N, default 500] [--seed first seed, default 100] [--per-seed games, default 5] [--parallel processes, default half the cores, at most 4]";

    /// <summary>A game takes a few wall seconds; a process silent this long is stuck.</summary>
    private const double QuietWallSeconds = 180;

    private sealed record Options(int Games, int FirstSeed, int PerSeed, int Parallel);

    private sealed record SeedRun(int Seed, int Games, int Played, double GameSeconds, int Score, string? Stall, string? Fault);

    /// <summary>Runs the soak; returns the process exit code (1 when any game stalled or did not add up, or the arguments are wrong).</summary>
    public static int Run(IReadOnlyList<string> args)
    {
        var options = Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine("Usage: Oskerfell.Lane.Bench " + Usage);
            return 1;
        }
        var game = Path.Combine(AppContext.BaseDirectory, "Oskerfell.dll");
        var seeds = (options.Games + options.PerSeed - 1) / options.PerSeed;
        var lastSeed = options.FirstSeed + seeds - 1;
        Console.WriteLine($"soak: {options.Games} games, seeds {options.FirstSeed}-{lastSeed}, {options.PerSeed} a seed, {options.Parallel} processes at a time");

        var results = new ConcurrentBag<SeedRun>();
        var watch = Stopwatch.StartNew();
        var finished = 0;
        var work = Enumerable.Range(0, seeds)
            .Select(i => (Seed: options.FirstSeed + i, Games: Math.Min(options.PerSeed, options.Games - i * options.PerSeed)));
        Parallel.ForEachAsync(work, new ParallelOptions { MaxDegreeOfParallelism = options.Parallel }, async (job, _) =>
        {
            var run = await PlaySeed(game, job.Seed, job.Games);
            results.Add(run);
            if (run.Stall is not null) Console.WriteLine($"  STALL seed {run.Seed} game {run.Played + 1}: {run.Stall}");
            if (run.Fault is not null) Console.WriteLine($"  WRONG seed {run.Seed} {run.Fault}");
            var done = Interlocked.Increment(ref finished);
            if (done % Math.Max(1, seeds / 10) == 0)
                Console.WriteLine($"  {done}/{seeds} seeds done, {watch.Elapsed.TotalSeconds:F0} wall s");
        }).GetAwaiter().GetResult();
        var wall = watch.Elapsed.TotalSeconds;

        var played = results.Sum(r => r.Played);
        var stalls = results.Count(r => r.Stall is not null);
        var faults = results.Count(r => r.Fault is not null);
        var gameSeconds = results.Sum(r => r.GameSeconds);
        Console.WriteLine($"soak result: {played} of {options.Games} games played, seeds {options.FirstSeed}-{lastSeed}, {stalls} stalls" +
            (stalls > 0 ? $" (seeds {string.Join(", ", results.Where(r => r.Stall is not null).OrderBy(r => r.Seed).Select(r => $"{r.Seed} game {r.Played + 1}"))})" : "") +
            $", {faults} seeds whose reports do not add up" +
            (faults > 0 ? $" (seeds {string.Join(", ", results.Where(r => r.Fault is not null).OrderBy(r => r.Seed).Select(r => r.Seed))})" : ""));
        Console.WriteLine($"soak figures: {wall:F0} wall s, {played / wall:F2} games/s, {gameSeconds / Math.Max(played, 1):F0} game s a game, " +
            $"{gameSeconds / wall:F0} game s per wall s, mean score {results.Sum(r => r.Score) / (double)Math.Max(played, 1):F1}");
        return stalls > 0 || faults > 0 ? 1 : 0;
    }

    private static Options? Parse(IReadOnlyList<string> args)
    {
        var games = 500;
        var seed = 100;
        var perSeed = 5;
        var parallel = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
        for (var i = 0; i < args.Count; i += 2)
        {
            if (i + 1 >= args.Count || !int.TryParse(args[i + 1], out var value)) return null;
            switch (args[i])
            {
                case "--games" when value > 0: games = value; break;
                case "--seed": seed = value; break;
                case "--per-seed" when value > 0: perSeed = value; break;
                case "--parallel" when value > 0: parallel = value; break;
                default: return null;
            }
        }
        return new Options(games, seed, perSeed, parallel);
    }

    /// <summary>Plays <paramref name="games"/> games of one seed in a fresh game process and reads its report lines.</summary>
    private static async Task<SeedRun> PlaySeed(string game, int seed, int games)
    {
        var data = Path.Combine(Path.GetTempPath(), $"oskerfell-soak-{Environment.ProcessId}-{seed}");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { game, "--headless", "--autoplay", "--offline", "--games", games.ToString(), "--seed", seed.ToString(), "--data-dir", data })
            start.ArgumentList.Add(arg);

        var played = 0;
        var reports = new List<string>();
        var gameSeconds = 0.0;
        var score = 0;
        string? error = null;
        var lastLine = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The game process did not start.");
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.Contains("[Error]", StringComparison.Ordinal)) error ??= line;
        };
        process.BeginErrorReadLine();
        var reading = Task.Run(async () =>
        {
            while (await process.StandardOutput.ReadLineAsync() is { } line)
            {
                lastLine.Restart();
                if (line.Contains("[Error]", StringComparison.Ordinal)) error ??= line;
                if (!line.StartsWith('{')) continue;
                using var report = JsonDocument.Parse(line);
                reports.Add(line);
                played++;
                gameSeconds += report.RootElement.GetProperty("gameSeconds").GetDouble();
                score += report.RootElement.GetProperty("score").GetInt32();
            }
        });
        var quiet = false;
        while (!process.HasExited)
        {
            await Task.WhenAny(process.WaitForExitAsync(), Task.Delay(1000));
            if (process.HasExited || lastLine.Elapsed.TotalSeconds < QuietWallSeconds) continue;
            quiet = true;
            process.Kill(entireProcessTree: true);
        }
        await process.WaitForExitAsync();
        await reading;
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
            // A folder the game never made, or one still held, is left for the system's temp cleaning.
        }
        catch (UnauthorizedAccessException)
        {
        }

        string? stall = null;
        if (quiet) stall = $"no output for {QuietWallSeconds} wall s";
        else if (process.ExitCode != 0 || played < games) stall = error ?? $"exit code {process.ExitCode} after {played} games";
        return new SeedRun(seed, games, played, gameSeconds, score, stall, GameReportCheck.Fault(reports));
    }
}
