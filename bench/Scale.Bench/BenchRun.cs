using System.Diagnostics;

using Oskerfell.Backend.Bench;

namespace Oskerfell.Scale.Bench;

/// <summary>One case of a benchmark: its throughput and latencies.</summary>
/// <param name="ServiceCpu">Processor time the service instances spent per request, in microseconds.</param>
/// <param name="ClientCpu">The same for this process, the clients' side.</param>
internal sealed record BenchResult(string Name, int Clients, int Requests, double PerSecond, double P50, double P99, double ServiceCpu, double ClientCpu, int Failures)
{
    public override string ToString() =>
        $"{Name,-13} {Clients,7} {Requests,10} {PerSecond,9:F0}   {P50,7:F2}  {P99,7:F2}  {ServiceCpu,9:F0}  {ClientCpu,9:F0}" + (Failures > 0 ? $"   ({Failures} failed)" : string.Empty);
}

internal static class BenchRun
{
    public const string Header = "case          clients   requests   req/s      p50 ms   p99 ms  service µs  client µs";

    /// <summary>
    /// Each client keeps one request in flight, as the game does; one thread pumps them all, waiting
    /// between answers on the players' shared signal. The first few answers per client warm the
    /// code paths up and are not counted. Prints and returns the result.
    /// </summary>
    /// <param name="services">The instances that answer, whose processor time is counted.</param>
    public static Task<BenchResult> RunAsync(string name, List<BenchPlayer> crowd, int total, IReadOnlyList<ServiceProcess> services, Action<BenchPlayer, Action<bool>> send)
    {
        var warmup = Math.Min(crowd.Count * 20, total / 2);
        var latencies = new List<double>(total);
        var started = new long[crowd.Count];
        var sent = -warmup;
        var failures = 0;
        var clock = Stopwatch.StartNew();
        var serviceCpu = ProcessorTime(services);
        var clientCpu = Environment.CpuUsage.TotalTime;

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
                    serviceCpu = ProcessorTime(services);
                    clientCpu = Environment.CpuUsage.TotalTime;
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
            BenchPlayer.Deliveries.Wait(TimeSpan.FromMilliseconds(100));
            foreach (var player in crowd)
            {
                player.Client.Pump();
            }
        }

        var elapsed = clock.Elapsed;
        var perRequest = (TimeSpan spent) => spent.TotalMicroseconds / total;
        var result = new BenchResult(name, crowd.Count, total, total / elapsed.TotalSeconds, Latencies.Percentile(latencies, 0.50), Latencies.Percentile(latencies, 0.99),
            perRequest(ProcessorTime(services) - serviceCpu), perRequest(Environment.CpuUsage.TotalTime - clientCpu), failures);
        Console.WriteLine(result);
        return Task.FromResult(result);
    }

    private static TimeSpan ProcessorTime(IReadOnlyList<ServiceProcess> services) =>
        services.Aggregate(TimeSpan.Zero, (sum, service) => sum + service.ProcessorTime);
}
