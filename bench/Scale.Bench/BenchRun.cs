using Oskerfell.Backend.Bench;

namespace Oskerfell.Scale.Bench;

/// <summary>One case of a benchmark: its throughput and latencies.</summary>
/// <param name="ServiceCpu">Processor time the service instances spent per request, in microseconds.</param>
/// <param name="ClientCpu">The same for this process, the clients' side.</param>
/// <param name="Allocated">Bytes the instances allocated per request.</param>
/// <param name="PoolItems">Thread-pool work items the instances ran per request: each is a hand-over from one thread to another.</param>
/// <param name="GcPause">Garbage-collection pause of the instances per thousand requests, in milliseconds.</param>
internal sealed record BenchResult(string Name, int Clients, int Requests, double PerSecond, double P50, double P99, double ServiceCpu, double ClientCpu, int Failures,
    double Allocated, double PoolItems, double GcPause)
{
    public override string ToString() =>
        $"{Name,-22} {Clients,7} {Requests,10} {PerSecond,9:F0}   {P50,7:F2}  {P99,7:F2}  {ServiceCpu,9:F0}  {ClientCpu,9:F0}  {Allocated,8:F0}  {PoolItems,8:F1}  {GcPause,7:F2}"
        + (Failures > 0 ? $"   ({Failures} failed)" : string.Empty);
}

internal static class BenchRun
{
    /// <summary>Long enough for a fresh instance to finish compiling its hot paths and growing its thread pool.</summary>
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(3);

    public const string Header = "case                   clients   requests   req/s      p50 ms   p99 ms  service µs  client µs  B alloc  pool hops  gc ms/1k";

    /// <summary>
    /// Each client keeps one request in flight, as the game does. The first seconds of answers warm
    /// the service up and are not counted, in the processor time per request either. Prints and returns the result.
    /// </summary>
    /// <param name="services">The instances that answer, whose processor time is counted.</param>
    /// <param name="warm">False to time every answer from the first, for a run that only has to happen.</param>
    public static async Task<BenchResult> RunAsync(string name, List<BenchPlayer> crowd, int total, IReadOnlyList<ServiceProcess> services, Action<BenchPlayer, Action<bool>> send, bool warm = true)
    {
        var serviceCpu = TimeSpan.Zero;
        var clientCpu = TimeSpan.Zero;
        var counts = default((double Allocated, double PoolItems, double GcPause));
        var run = ClosedLoop.Run(crowd, total, warm ? WarmUp : TimeSpan.Zero, (player, _, done) => send(player, failed => done(name, failed)), warmed: () =>
        {
            serviceCpu = ProcessorTime(services);
            clientCpu = Environment.CpuUsage.TotalTime;
            // Read on the thread that ends the warm-up, while the clients wait for their tickets: once a case.
            counts = RuntimeCountsAsync(services).GetAwaiter().GetResult();
        });
        var after = await RuntimeCountsAsync(services);
        var perRequest = (TimeSpan spent) => spent.TotalMicroseconds / total;
        var latencies = run.Milliseconds[name];
        var result = new BenchResult(name, crowd.Count, total, total / run.Seconds, Latencies.Percentile(latencies, 0.50), Latencies.Percentile(latencies, 0.99),
            perRequest(ProcessorTime(services) - serviceCpu), perRequest(Environment.CpuUsage.TotalTime - clientCpu), run.Failures,
            (after.Allocated - counts.Allocated) / total, (after.PoolItems - counts.PoolItems) / total, (after.GcPause - counts.GcPause) * 1000 * 1000 / total);
        Console.WriteLine(result);
        return result;
    }

    private static TimeSpan ProcessorTime(IReadOnlyList<ServiceProcess> services) =>
        services.Aggregate(TimeSpan.Zero, (sum, service) => sum + service.ProcessorTime);

    private static async Task<(double Allocated, double PoolItems, double GcPause)> RuntimeCountsAsync(IReadOnlyList<ServiceProcess> services)
    {
        var each = await Task.WhenAll(services.Select(service => service.RuntimeCountsAsync()));
        return (each.Sum(c => c.Allocated), each.Sum(c => c.PoolItems), each.Sum(c => c.GcPause));
    }
}
