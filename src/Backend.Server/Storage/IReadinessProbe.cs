namespace Oskerfell.Backend.Server.Storage;

/// <summary>Something the service depends on; the dependency monitor asks each one in turn.</summary>
public interface IReadinessProbe
{
    /// <summary>A short name for the readiness answer and the metrics ("postgres", "redis").</summary>
    string Name { get; }

    /// <summary>True for the store that holds the truth: without it the instance cannot serve. Without the others it serves slower.</summary>
    bool Essential { get; }

    /// <summary>How it answered a trivial request just now.</summary>
    Task<DependencyState> ProbeAsync(CancellationToken cancel);
}
