using System.Diagnostics;

namespace Oskerfell.Backend.Bench;

/// <summary>The latencies of one closed-loop run by kind of request, the time it took and how many requests failed.</summary>
internal sealed record ClosedLoopRun(Dictionary<string, List<double>> Milliseconds, double Seconds, int Failures);

/// <summary>
/// Load as the game makes it: each client keeps one request in flight and sends the next when the
/// answer comes. Each client has a thread of its own that pumps it, waiting between answers on the
/// client's signal, as a game pumps its one client on its own device: one thread pumping a whole
/// crowd became the limit at 16 clients (it spent ~50 µs a request on every client's callbacks and
/// writes), so the run measured the pump instead of the service. The first <c>warmup</c> answers
/// warm the code paths up and are neither timed nor counted in the run's time.
/// </summary>
internal static class ClosedLoop
{
    /// <param name="total">Answers to time, after the warm-up ones.</param>
    /// <param name="send">Sends a client's request number <c>step</c>; the callback names the kind of request answered and whether it failed.</param>
    public static ClosedLoopRun Run(List<BenchPlayer> crowd, int total, int warmup, Action<BenchPlayer, int, Action<string, bool>> send)
    {
        var latencies = new Dictionary<string, List<double>>();
        var gate = new object();
        var sent = -warmup;
        var timed = 0;
        var failures = 0;
        var clock = Stopwatch.StartNew();

        // The bookkeeping every client's thread shares; sending and pumping stay on the client's own.
        bool TakeTicket()
        {
            lock (gate)
            {
                if (sent >= total)
                {
                    return false;
                }

                sent++;
                return true;
            }
        }

        void Record(string kind, bool failed, double elapsed)
        {
            lock (gate)
            {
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
            }
        }

        bool Finished()
        {
            lock (gate)
            {
                return timed >= total;
            }
        }

        var threads = crowd.Select(player => new Thread(() =>
        {
            var step = 0;
            void SendNext()
            {
                if (!TakeTicket())
                {
                    return;
                }

                var started = Stopwatch.GetTimestamp();
                send(player, step++, (kind, failed) =>
                {
                    Record(kind, failed, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                    SendNext();
                });
            }

            SendNext();
            while (!Finished())
            {
                player.Deliveries.Wait(TimeSpan.FromMilliseconds(100));
                player.Client.Pump();
            }
        }) { IsBackground = true, Name = "bench client" }).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        lock (gate)
        {
            return new ClosedLoopRun(latencies, clock.Elapsed.TotalSeconds, failures);
        }
    }
}
