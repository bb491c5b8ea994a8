using System.Diagnostics;

namespace Oskerfell.Backend.Bench;

/// <summary>The latencies of one closed-loop run by kind of request, the time it took and how many requests failed.</summary>
internal sealed record ClosedLoopRun(Dictionary<string, List<double>> Milliseconds, double Seconds, int Failures);

/// <summary>
/// Load as the game makes it: each client keeps one request in flight and sends the next when the
/// answer comes. Each client has a thread of its own that pumps it, waiting between answers on the
/// client's signal, as a game pumps its one client on its own device: one thread pumping a whole
/// crowd became the limit at 16 clients (it spent ~50 µs a request on every client's callbacks and
/// writes), so the run measured the pump instead of the service. Answers in the first
/// <c>warmUp</c> of the run are neither timed nor counted: a service fresh from its start is still
/// compiling its hot paths into their final form and growing its thread pool for a second or two,
/// and a count of a few hundred answers, as this once took, timed that rather than the service.
/// </summary>
internal static class ClosedLoop
{
    /// <param name="total">Answers to time, after the warm-up.</param>
    /// <param name="send">Sends a client's request number <c>step</c>; the callback names the kind of request answered and whether it failed.</param>
    /// <param name="warmed">Called once the warm-up is over, as the timed part starts.</param>
    public static ClosedLoopRun Run(List<BenchPlayer> crowd, int total, TimeSpan warmUp, Action<BenchPlayer, int, Action<string, bool>> send, Action? warmed = null)
    {
        var latencies = new Dictionary<string, List<double>>();
        var gate = new object();
        var warming = warmUp > TimeSpan.Zero;
        var sent = 0;
        var inFlight = 0;
        var timed = 0;
        var failures = 0;
        var clock = Stopwatch.StartNew();
        if (!warming)
        {
            warmed?.Invoke();
        }

        // The bookkeeping every client's thread shares; sending and pumping stay on the client's own.
        bool TakeTicket()
        {
            lock (gate)
            {
                if (!warming)
                {
                    if (sent >= total)
                    {
                        return false;
                    }

                    sent++;
                }

                inFlight++;
                return true;
            }
        }

        void Record(string kind, bool failed, double elapsed)
        {
            lock (gate)
            {
                inFlight--;
                if (warming)
                {
                    if (clock.Elapsed >= warmUp)
                    {
                        // The answers still on their way are timed, and take their places among the total.
                        warming = false;
                        sent = inFlight;
                        warmed?.Invoke();
                        clock.Restart();
                    }
                }
                else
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
