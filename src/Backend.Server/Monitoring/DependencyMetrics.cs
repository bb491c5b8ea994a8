using System.Diagnostics.Metrics;
using Oskerfell.Backend.Server.Storage;

namespace Oskerfell.Backend.Server.Monitoring;

/// <summary>
/// The stores as the instance sees them: each one's state at its last probe, the rank answers
/// that came from PostgreSQL because Redis could not give them, and the writes Redis refused.
/// </summary>
public sealed class DependencyMetrics : IDisposable
{
    private readonly Meter _meter;
    private readonly Counter<long> _fallbacks;
    private readonly Counter<long> _refusedWrites;
    private Func<IEnumerable<Measurement<int>>> _states = () => [];

    public DependencyMetrics(IMeterFactory meters)
    {
        _meter = meters.Create(RequestMetrics.MeterName);
        _meter.CreateObservableGauge("oskerfell.backend.dependency.state", () => _states(),
            description: "Each store's state at its last probe: 2 up, 1 degraded, 0 down");
        _fallbacks = _meter.CreateCounter<long>("oskerfell.backend.rank.fallbacks", description: "Rank and page answers taken from PostgreSQL because Redis could not give them, by reason");
        _refusedWrites = _meter.CreateCounter<long>("oskerfell.backend.redis.refused_writes", description: "Writes Redis refused while answering (out of memory, read-only)");
    }

    /// <summary>Where the gauge reads the states from.</summary>
    public void Observe(Func<IEnumerable<(string Name, DependencyState State)>> states) =>
        _states = () => states().Select(entry => new Measurement<int>((int)entry.State, new KeyValuePair<string, object?>("dependency", entry.Name)));

    /// <param name="reason">"unreachable" (Redis did not answer lately), "behind" (the board lacks a write) or "missing" (the board is not, or not yet wholly, in Redis).</param>
    public void FellBack(string reason) => _fallbacks.Add(1, new KeyValuePair<string, object?>("reason", reason));

    public void WriteRefused() => _refusedWrites.Add(1);

    public void Dispose() => _meter.Dispose();
}
