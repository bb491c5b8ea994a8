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
    /// Each client keeps one request in flight, as the game does. The first few answers per client
    /// warm the code paths up and are not counted, except in the processor time per request. Prints and returns the result.
    /// </summary>
    /// <param name="services">The instances that answer, whose processor time is counted.</param>
    public static Task<BenchResult> RunAsync(string name, List<BenchPlayer> crowd, int total, IReadOnlyList<ServiceProcess> services, Action<BenchPlayer, Action<bool>> send)
    {
        var warmup = Math.Min(crowd.Count * 20, total / 2);
        var serviceCpu = ProcessorTime(services);
        var clientCpu = Environment.CpuUsage.TotalTime;
        var run = ClosedLoop.Run(crowd, total, warmup, (player, _, done) => send(player, failed => done(name, failed)));
        var perRequest = (TimeSpan spent) => spent.TotalMicroseconds / (total + warmup);
        var latencies = run.Milliseconds[name];
        var result = new BenchResult(name, crowd.Count, total, total / run.Seconds, Latencies.Percentile(latencies, 0.50), Latencies.Percentile(latencies, 0.99),
            perRequest(ProcessorTime(services) - serviceCpu), perRequest(Environment.CpuUsage.TotalTime - clientCpu), run.Failures);
        Console.WriteLine(result);
        return Task.FromResult(result);
    }

    private static TimeSpan ProcessorTime(IReadOnlyList<ServiceProcess> services) =>
        services.Aggregate(TimeSpan.Zero, (sum, service) => sum + service.ProcessorTime);
}
