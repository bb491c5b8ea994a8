namespace Oskerfell.Backend.Server.Storage;

/// <summary>Something the service needs in order to answer; /ready asks each one.</summary>
public interface IReadinessProbe
{
    /// <summary>A short name for the readiness answer ("postgres", "redis").</summary>
    string Name { get; }

    /// <summary>True when it answered a trivial request just now.</summary>
    Task<bool> ProbeAsync(CancellationToken cancel);
}
