namespace Oskerfell.Backend.Server;

/// <summary>
/// The service's settings, bound from the "Backend" section of appsettings.json and the
/// environment (for example Backend__ApiSecret). The key and secret have no default: the
/// service refuses to start without them.
/// </summary>
public sealed class BackendSettings
{
    public const string SectionName = "Backend";

    /// <summary>The game's key that every connection must present.</summary>
    public string ApiKey { get; set; } = string.Empty;

    /// <summary>The game's secret; connections prove they know it, it never crosses the wire and is never logged.</summary>
    public string ApiSecret { get; set; } = string.Empty;

    /// <summary>Where players and scores live: the embedded SQLite file (the default) or a shared PostgreSQL.</summary>
    public StoreKind Store { get; set; } = StoreKind.Sqlite;

    /// <summary>The SQLite file, for the standalone service (the in-process host is given its own path).</summary>
    public string DatabasePath { get; set; } = "oskerfell-backend.db";

    /// <summary>The PostgreSQL database, used when <see cref="Store"/> is Postgres.</summary>
    public PostgresSettings Postgres { get; set; } = new();

    /// <summary>The Redis (Cluster) that holds the ranks and carries messages between instances; off when not configured.</summary>
    public RedisSettings Redis { get; set; } = new();

    /// <summary>Largest request accepted, in bytes; a larger one is discarded and answered with an error.</summary>
    public int MaxMessageBytes { get; set; } = 16 * 1024;

    /// <summary>Requests a connection may make per second, sustained.</summary>
    public double RequestsPerSecond { get; set; } = 20;

    /// <summary>Requests a connection may make in one burst before the per-second rate applies.</summary>
    public int RequestBurst { get; set; } = 60;

    /// <summary>When set, every player's country is this two-letter code instead of the one the device reports.</summary>
    public string? CountryOverride { get; set; }

    /// <summary>
    /// Development players (ids) that anyone may address with the "FCM_TEST" notification. Without
    /// an entry here a player can only send the test notification to their own devices.
    /// </summary>
    public string[] TestNotificationPlayers { get; set; } = [];

    /// <summary>Delays every answer by this many milliseconds (to try time-outs for real); 0 in production.</summary>
    public int ResponseDelayMilliseconds { get; set; }

    /// <summary>How long a new connection has to complete the handshake, in seconds.</summary>
    public double HandshakeTimeoutSeconds { get; set; } = 10;

    /// <summary>Fails loudly on settings that would leave the service open or unusable.</summary>
    public void Validate()
    {
        if (string.IsNullOrWhiteSpace(ApiKey) || string.IsNullOrWhiteSpace(ApiSecret))
        {
            throw new InvalidOperationException(
                "The service needs Backend:ApiKey and Backend:ApiSecret (for example the environment variables Backend__ApiKey and Backend__ApiSecret).");
        }

        if (CountryOverride is not null && !CountryCode.IsValid(CountryOverride))
        {
            throw new InvalidOperationException("Backend:CountryOverride must be a two-letter upper-case country code.");
        }

        if (Store == StoreKind.Postgres && string.IsNullOrWhiteSpace(Postgres.ConnectionString))
        {
            throw new InvalidOperationException("Backend:Store = Postgres needs Backend:Postgres:ConnectionString.");
        }

        // Ranks in Redis are copies of the shared database's; over a file of one process they would be a second truth.
        if (Redis.IsConfigured && Store != StoreKind.Postgres)
        {
            throw new InvalidOperationException("Backend:Redis needs Backend:Store = Postgres.");
        }

        if (Redis.KeyPrefix.Length == 0 || Redis.KeyPrefix.IndexOfAny(['{', '}']) >= 0)
        {
            throw new InvalidOperationException("Backend:Redis:KeyPrefix must be a non-empty name without braces.");
        }

        if (MaxMessageBytes < 1024 || RequestsPerSecond <= 0 || RequestBurst < 1 || ResponseDelayMilliseconds < 0 || HandshakeTimeoutSeconds <= 0)
        {
            throw new InvalidOperationException("Backend limits must be positive (MaxMessageBytes at least 1024).");
        }
    }
}
