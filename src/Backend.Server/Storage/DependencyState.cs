namespace Oskerfell.Backend.Server.Storage;

/// <summary>How a store or Redis answered its last probe.</summary>
public enum DependencyState
{
    /// <summary>Did not answer in time, or refused the connection.</summary>
    Down,

    /// <summary>Answers, but refuses some of what the service asks (Redis out of memory refusing writes).</summary>
    Degraded,

    Up,
}
