using System.Diagnostics;

namespace Oskerfell.Backend.Bench;

/// <summary>The latencies of one closed-loop run by kind of request, the time it took and how many requests failed.</summary>
internal sealed record ClosedLoopRun(Dictionary<string, List<double>> Milliseconds, double Seconds, int Failures);

/// <summary>
/// Load as the game makes it: each client keeps one request in flight and sends the next when the
/// answer comes; one thread pumps them all, waiting between answers on the players' shared
/// signal. The first <c>warmup</c> answers warm the code paths up and are neither timed nor
/// counted in the run's time.
/// </summary>
internal static class ClosedLoop
{
    /// <param name="total">Answers to time, after the warm-up ones.</param>
    /// <param name="send">Sends a client's request number <c>step</c>; the callback names the kind of request answered and whether it failed.</param>
    public static ClosedLoopRun Run(List<BenchPlayer> crowd, int total, int warmup, Action<BenchPlayer, int, Action<string, bool>> send)
    {
        var latencies = new Dictionary<string, List<double>>();
        var started = new long[crowd.Count];
        var steps = new int[crowd.Count];
        var sent = -warmup;
        var timed = 0;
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
            send(crowd[index], steps[index]++, (kind, failed) =>
            {
                var elapsed = Stopwatch.GetElapsedTime(started[index]).TotalMilliseconds;
                if (warmup > 0 && --warmup == 0)
                {
                    clock.Restart();
                }
                else if (warmup == 0)
                {
                    if (!latencies.TryGetValue(kind, out var samples))
                    {
                        latencies[kind] = samples = [];
                    }

                    samples.Add(elapsed);
                    timed++;
                }

                failures += failed ? 1 : 0;
                SendNext(index);
            });
        }

        for (var i = 0; i < crowd.Count; i++)
        {
            SendNext(i);
        }

        while (timed < total)
        {
            BenchPlayer.Deliveries.Wait(TimeSpan.FromMilliseconds(100));
            foreach (var player in crowd)
            {
                player.Client.Pump();
            }
        }

        return new ClosedLoopRun(latencies, clock.Elapsed.TotalSeconds, failures);
    }
}
