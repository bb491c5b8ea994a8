using System.Diagnostics;
using System.Diagnostics.Metrics;

namespace Oskerfell.Backend.Server.Monitoring;

/// <summary>
/// Counts and times every request the game sends over its socket, by operation and outcome. (The
/// HTTP metrics see one long request per connection, so they cannot tell these apart.)
/// </summary>
public sealed class RequestMetrics : IDisposable
{
    public const string MeterName = "Oskerfell.Backend";
    public const string DurationName = "oskerfell.backend.request.duration";

    private readonly Meter _meter;
    private readonly Counter<long> _requests;
    private readonly Histogram<double> _duration;

    public RequestMetrics(IMeterFactory meters)
    {
        _meter = meters.Create(MeterName);
        _requests = _meter.CreateCounter<long>("oskerfell.backend.requests", description: "Requests answered, by operation, outcome and error code");
        _duration = _meter.CreateHistogram<double>(DurationName, unit: "s", description: "Time from reading a request to its answer");
    }

    /// <summary>Histogram bounds in seconds, from a fraction of a millisecond (ranks from Redis) to seconds (an outage).</summary>
    public static double[] DurationBuckets => [0.0005, 0.001, 0.002, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5];

    /// <param name="errorCode">The answer's error code (a client's mistake such as "OUT_OF_RANGE", or a fault such as "UNAVAILABLE"); null when it succeeded.</param>
    public void Record(string operation, string? errorCode, TimeSpan elapsed)
    {
        var tags = new TagList { { "operation", operation }, { "outcome", errorCode is null ? "ok" : "error" }, { "error_code", errorCode ?? "" } };
        _requests.Add(1, tags);
        _duration.Record(elapsed.TotalSeconds, tags);
    }

    public void Dispose() => _meter.Dispose();
}
