using System.Diagnostics.Metrics;

namespace Oskerfell.Backend.Server.Verification;

/// <summary>What verification shows on /metrics: games waiting, how long a submission waits for its verdict, and the outcomes.</summary>
public sealed class VerificationMetrics
{
    public const string MeterName = "Oskerfell.Backend.Verification";

    private readonly Counter<long> _outcomes;
    private readonly Histogram<double> _latency;
    private Func<long> _queueDepth = static () => 0;

    public VerificationMetrics(IMeterFactory meters)
    {
        var meter = meters.Create(MeterName);
        _outcomes = meter.CreateCounter<long>("oskerfell.verification.outcomes", description: "Submissions played again, by outcome");
        _latency = meter.CreateHistogram<double>("oskerfell.verification.duration", unit: "s", description: "Time from a submission to its verdict");
        meter.CreateObservableGauge("oskerfell.verification.queue", () => _queueDepth(), description: "Submissions waiting to be played again");
    }

    /// <summary>Where the number of waiting submissions is read from.</summary>
    public void WatchQueue(Func<long> depth) => _queueDepth = depth;

    public void Counted(RecordRefusal? refusal) =>
        _outcomes.Add(1, new KeyValuePair<string, object?>("outcome", refusal is { } r ? RefusalCodes.Of(r) : "ranked"));

    public void Waited(TimeSpan time) => _latency.Record(time.TotalSeconds);
}
