using System.Diagnostics;
using System.Globalization;
using Oskerfell.Game.Records;
using Oskerfell.Verification;

/// <summary>
/// What the service pays to verify a game: records of seeded games are played again by the verifier
/// in this process (CPU time a game, games a second a core), beside the anchor of the same games
/// played headless by the game's executable, and a replay of each record by that executable, both
/// as whole processes timed by their CPU.
/// </summary>
internal static class VerifyBench
{
    public const string Usage = "verify [games, default 6] [rounds, default 3]";

    public static int Run(string[] args)
    {
        var games = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 6;
        var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        var folder = Directory.CreateTempSubdirectory("oskerfell-verify-bench-").FullName;
        try
        {
            var played = new List<(byte[] Record, double GameCpu, double ReplayCpu)>();
            for (var seed = 1; seed <= games; seed++)
            {
                var data = Path.Combine(folder, $"seed{seed}");
                var gameCpu = ProcessCpu("--headless", "--offline", "--autoplay", "--games", "1", "--seed", $"{seed}", "--data-dir", data);
                var file = Path.Combine(data, BestGameRecord.FileName);
                var replayCpu = ProcessCpu("--headless", "--replay", file);
                played.Add((File.ReadAllBytes(file), gameCpu, replayCpu));
            }

            // A verifier runs for days: every record is played once before any is timed, so the
            // figure is the recompiled code's and not the runtime's first rounds of profiling it.
            var verifier = new LaneVerifier();
            foreach (var (record, _, _) in played) verifier.Play(record);
            var perGame = new List<double>();
            var simulated = 0.0;
            for (var round = 0; round < rounds; round++)
                foreach (var (record, _, _) in played)
                {
                    var before = Process.GetCurrentProcess().TotalProcessorTime;
                    var verdict = verifier.Play(record);
                    perGame.Add((Process.GetCurrentProcess().TotalProcessorTime - before).TotalSeconds);
                    if (verdict.Refusal is not null) throw new InvalidOperationException($"an honest game was refused: {verdict.Reason}");
                    if (round == 0) simulated += GameRecordFormat.Read(record).Bowls[^1].Step / 120.0;
                }

            perGame.Sort();
            var median = perGame[perGame.Count / 2];
            var gameProcess = Median(played.Select(p => p.GameCpu));
            var replayProcess = Median(played.Select(p => p.ReplayCpu));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"verifier in process: {median:F3} s of CPU a game (min {perGame[0]:F3}, max {perGame[^1]:F3}), {1 / median:F2} games a second a core, " +
                $"{simulated / played.Count / median:F0}x real time; anchor, a headless game process: {gameProcess:F3} s CPU (verifier {median / gameProcess:F2}x); " +
                $"a --replay process: {replayProcess:F3} s CPU ({replayProcess / gameProcess:F2}x the game process)"));
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>One game a seed, 1 to <paramref name="seeds"/>, bowled by the game's executable; each game's record and score.</summary>
    public static IReadOnlyList<(byte[] Record, int Score)> PlaySeeds(int seeds)
    {
        var folder = Directory.CreateTempSubdirectory("oskerfell-records-").FullName;
        try
        {
            return Enumerable.Range(1, seeds).Select(seed =>
            {
                var data = Path.Combine(folder, $"seed{seed}");
                ProcessCpu("--headless", "--offline", "--autoplay", "--games", "1", "--seed", $"{seed}", "--data-dir", data);
                var record = File.ReadAllBytes(Path.Combine(data, BestGameRecord.FileName));
                return (record, GameRecordFormat.Read(record).Score);
            }).ToArray();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private static double ProcessCpu(params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Oskerfell.dll"));
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        var before = ReapedChildrenCpu();
        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"the game exited with {process.ExitCode}: {string.Join(' ', arguments)}");
        return ReapedChildrenCpu() - before;
    }

    // A process that has exited no longer shows its CPU time; the children's user and system time the
    // kernel adds to this process once they are reaped (Linux) does.
    private static double ReapedChildrenCpu()
    {
        var stat = File.ReadAllText("/proc/self/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        const double ticksPerSecond = 100;
        return (long.Parse(fields[13], CultureInfo.InvariantCulture) + long.Parse(fields[14], CultureInfo.InvariantCulture)) / ticksPerSecond;
    }
}
