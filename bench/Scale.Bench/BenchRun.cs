using System.Diagnostics;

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
    /// Each client keeps one request in flight, as the game does; one thread pumps them all. The
    /// first few answers per client warm the code paths up and are not counted. Prints and returns the result.
    /// </summary>
    public static Task<BenchResult> RunAsync(string name, List<BenchPlayer> crowd, int total, Action<BenchPlayer, Action<bool>> send)
    {
        var warmup = Math.Min(crowd.Count * 20, total / 2);
        var latencies = new List<double>(total);
        var started = new long[crowd.Count];
        var sent = -warmup;
        var failures = 0;
        var clock = Stopwatch.StartNew();

        void SendNext(int index)
        {
            if (sent >= total)
            {
                return;
            }

            sent++;
            started[index] = Stopwatch.GetTimestamp();
            send(crowd[index], failed =>
            {
                if (warmup > 0 && --warmup == 0)
                {
                    clock.Restart();
                }
                else if (warmup == 0)
                {
                    latencies.Add(Stopwatch.GetElapsedTime(started[index]).TotalMilliseconds);
                }

                failures += failed ? 1 : 0;
                SendNext(index);
            });
        }

        for (var i = 0; i < crowd.Count; i++)
        {
            SendNext(i);
        }

        while (latencies.Count < total)
        {
            foreach (var player in crowd)
            {
                player.Client.Pump();
            }

            Thread.Yield();
        }

        var result = new BenchResult(name, crowd.Count, total, total / clock.Elapsed.TotalSeconds, Latencies.Percentile(latencies, 0.50), Latencies.Percentile(latencies, 0.99), failures);
        Console.WriteLine(result);
        return Task.FromResult(result);
    }
}
