using Oskerfell.Backend.Bench;

namespace Oskerfell.Scale.Bench;

/// <summary>One case of a benchmark: its throughput and latencies.</summary>
internal sealed record BenchResult(string Name, int Clients, int Requests, double PerSecond, double P50, double P99, int Failures)
{
    public override string ToString() =>
        $"{Name,-13} {Clients,7} {Requests,10} {PerSecond,9:F0}   {P50,7:F2}  {P99,7:F2}" + (Failures > 0 ? $"   ({Failures} failed)" : string.Empty);
}

internal static class BenchRun
{
    public const string Header = "case          clients   requests   req/s      p50 ms   p99 ms";

    /// <summary>
    /// Each client keeps one request in flight, as the game does. The first few answers per client
    /// warm the code paths up and are not counted. Prints and returns the result.
    /// </summary>
    public static Task<BenchResult> RunAsync(string name, List<BenchPlayer> crowd, int total, Action<BenchPlayer, Action<bool>> send)
    {
        var warmup = Math.Min(crowd.Count * 20, total / 2);
        var run = ClosedLoop.Run(crowd, total, warmup, (player, _, done) => send(player, failed => done(name, failed)));
        var latencies = run.Milliseconds[name];
        var result = new BenchResult(name, crowd.Count, total, total / run.Seconds, Latencies.Percentile(latencies, 0.50), Latencies.Percentile(latencies, 0.99), run.Failures);
        Console.WriteLine(result);
        return Task.FromResult(result);
    }
}
