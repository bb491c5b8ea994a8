namespace Oskerfell.Backend.Server;

/// <summary>The "Backend:Redis" settings.</summary>
public sealed class RedisSettings
{
    /// <summary>
    /// A StackExchange.Redis configuration string: one or more host:port of the cluster's nodes and
    /// options (password=..., ssl=true). Empty: no Redis. May hold a password; never logged.
    /// </summary>
    public string Configuration { get; set; } = string.Empty;

    /// <summary>Starts every key and channel, so several deployments (or test runs) can share one cluster.</summary>
    public string KeyPrefix { get; set; } = "oskerfell";

    public bool IsConfigured => !string.IsNullOrWhiteSpace(Configuration);
}
