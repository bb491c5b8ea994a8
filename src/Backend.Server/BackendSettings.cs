using Oskerfell.Backend.Server.Verification;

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

    /// <summary>
    /// The key and secret before the current ones, still accepted while a rotation is under way (the
    /// games out there have the old pair until they update); empty when no rotation is.
    /// </summary>
    public string? PreviousApiKey { get; set; }

    /// <inheritdoc cref="PreviousApiKey"/>
    public string? PreviousApiSecret { get; set; }

    /// <summary>Where players and scores live: the embedded SQLite file (the default) or a shared PostgreSQL.</summary>
    public StoreKind Store { get; set; } = StoreKind.Sqlite;

    /// <summary>The SQLite file, for the standalone service (the in-process host is given its own path).</summary>
    public string DatabasePath { get; set; } = "oskerfell-backend.db";

    /// <summary>The PostgreSQL database, used when <see cref="Store"/> is Postgres.</summary>
    public PostgresSettings Postgres { get; set; } = new();

    /// <summary>The Redis (Cluster) that holds the ranks and carries messages between instances; off when not configured.</summary>
    public RedisSettings Redis { get; set; } = new();

    /// <summary>
    /// Whether the threads that poll the sockets also run what follows a socket's read or write
    /// (the runtime's inline socket completions, see <see cref="Connections.InlineSocketCompletions"/>),
    /// instead of handing it to the thread pool. Off by default: with it on, anything a request does
    /// before its first wait holds every socket's work queued behind it, and the scale benchmark
    /// measured a quarter of the throughput. (Whatever this says, the request work after a read
    /// continues on the pool thread that took the read, rather than being handed to yet another.)
    /// </summary>
    public bool InlineSocketScheduling { get; set; }

    /// <summary>
    /// Longest a request may wait for its stores, in seconds; past it the request is answered
    /// "UNAVAILABLE" (retryable) and the connection goes on, so a store that hangs never holds a game.
    /// </summary>
    public double StoreTimeoutSeconds { get; set; } = 5;

    /// <summary>Whether a score is ranked only as the service's own replay of its game record scores it (the default), or as claimed.</summary>
    public VerificationMode Verification { get; set; } = VerificationMode.Required;

    /// <summary>Threads that play submitted games again in this process (each a core while busy), when no verifier processes do.</summary>
    public int VerifierThreads { get; set; } = 1;

    /// <summary>Submissions that may wait to be played again; one more is answered busy, to be sent again.</summary>
    public int VerificationQueueLength { get; set; } = 64;

    /// <summary>Largest message accepted on either socket, in bytes; a larger request is discarded and answered with an error.</summary>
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

    /// <summary>
    /// Plain HTTP connections open at once (health checks, handshakes in progress); 0 takes a
    /// share of the process's open-file limit, so a flood is refused instead of exhausting it.
    /// </summary>
    public int MaxConnections { get; set; }

    /// <summary>Open WebSockets at once (game and push connections); 0 takes a share of the open-file limit.</summary>
    public int MaxUpgradedConnections { get; set; }

    /// <summary>Connections one address (an IPv4 address or an IPv6 /64) may hold open at once.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 32;

    /// <summary>How long a client has to send a request's headers, and to start one on a fresh connection, in seconds.</summary>
    public double RequestHeadersTimeoutSeconds { get; set; } = 5;

    /// <summary>How long a plain HTTP connection may sit between requests, in seconds.</summary>
    public double KeepAliveTimeoutSeconds { get; set; } = 15;

    /// <summary>A game connection that sends no request for this many seconds is closed; the game reconnects when it next asks.</summary>
    public double IdleTimeoutSeconds { get; set; } = 120;

    /// <summary>
    /// Proxies and load balancers (addresses such as 10.0.0.5, or networks such as 10.0.0.0/24)
    /// whose X-Forwarded-For names the client's address; every per-address limit then counts that
    /// address. Empty (the default): no peer may name another address.
    /// </summary>
    public string[] TrustedProxies { get; set; } = [];

    /// <summary>Ping and pong frames a socket may send per second, sustained; one that sends more than its burst is closed.</summary>
    public double ControlFramesPerSecond { get; set; } = 1;

    /// <summary>Ping and pong frames a socket may send in one burst.</summary>
    public int ControlFrameBurst { get; set; } = 10;

    /// <summary>
    /// Requests per second the service takes on from everyone together; 0 for 200 a processor
    /// (at 500, submissions from a thousand addresses kept the SQLite write queue so long that a
    /// player's p99 rose eightfold in the hostile benchmark; at 200, about twofold).
    /// While more is asked, each network (IPv4 /24, IPv6 /48) gets a fair share of it and the
    /// addresses of networks over their share are refused as busy past their part.
    /// </summary>
    public double ServiceRequestsPerSecond { get; set; }

    /// <summary>What <see cref="ServiceRequestsPerSecond"/> comes to on this machine.</summary>
    public double ServiceCapacity => ServiceRequestsPerSecond > 0 ? ServiceRequestsPerSecond : 200.0 * Environment.ProcessorCount;

    /// <summary>Requests per second that all of one address's connections share, sustained.</summary>
    public double AddressRequestsPerSecond { get; set; } = 50;

    /// <summary>Requests one address may make in one burst before its per-second rate applies.</summary>
    public int AddressRequestBurst { get; set; } = 200;

    /// <summary>New accounts one address may create per hour (and in one burst).</summary>
    public double AccountsPerAddressPerHour { get; set; } = 30;

    /// <summary>New push tokens one address may be issued per hour (and in one burst).</summary>
    public double PushTokensPerAddressPerHour { get; set; } = 30;

    /// <summary>Records of ranked games one address may fetch per minute (and in one burst): about as many as a person can watch.</summary>
    public double RecordFetchesPerAddressPerMinute { get; set; } = 6;

    /// <summary>A push token that no signed-in player registers within this many hours is forgotten.</summary>
    public double UnclaimedPushTokenHours { get; set; } = 24;

    /// <summary>Leaderboard pages read from storage at once; 0 for a quarter of the processors, leaving the rest to the quick requests. Further requests wait their turn.</summary>
    public int MaxConcurrentPageReads { get; set; }

    /// <summary>Page requests that may wait for a turn; beyond that they are refused as busy at once.</summary>
    public int MaxQueuedPageReads { get; set; } = 256;

    /// <summary>Page requests one address may have running or waiting at once, so one crowd cannot fill the queue for everyone.</summary>
    public int MaxPageReadsPerAddress { get; set; } = 2;

    /// <summary>After refusing a request for the rate limit or as busy, the connection's next message is not read for this long, in seconds.</summary>
    public double RateLimitedPauseSeconds { get; set; } = 1;

    /// <summary>Warnings one connection may write to the log per minute; the rest are counted into one summary line.</summary>
    public int LogLinesPerConnectionPerMinute { get; set; } = 5;

    /// <summary>Warnings about bad input the whole service writes per minute, from all connections together.</summary>
    public int BadInputLogLinesPerMinute { get; set; } = 120;

    /// <summary>
    /// On SIGTERM, how long requests in flight may take to finish and the games to take their
    /// sockets' close, in seconds, before the rest is dropped.
    /// </summary>
    public double ShutdownSeconds { get; set; } = 5;

    /// <summary>Fails loudly on settings that would leave the service open or unusable.</summary>
    /// <param name="needsCredentials">False for a run that only migrates the schema and serves nobody.</param>
    public void Validate(bool needsCredentials = true)
    {
        if (needsCredentials && (string.IsNullOrWhiteSpace(ApiKey) || string.IsNullOrWhiteSpace(ApiSecret)))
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

        if (StoreTimeoutSeconds <= 0 || Postgres.TimeoutSeconds <= 0 || ShutdownSeconds <= 0)
        {
            throw new InvalidOperationException("Backend:StoreTimeoutSeconds, Backend:Postgres:TimeoutSeconds and Backend:ShutdownSeconds must be positive.");
        }

        if (MaxMessageBytes < 1024 || RequestsPerSecond <= 0 || RequestBurst < 1 || ResponseDelayMilliseconds < 0 || HandshakeTimeoutSeconds <= 0
            || MaxConnections < 0 || MaxUpgradedConnections < 0 || MaxConnectionsPerAddress < 1 || RequestHeadersTimeoutSeconds <= 0
            || KeepAliveTimeoutSeconds <= 0 || IdleTimeoutSeconds <= 0 || AddressRequestsPerSecond <= 0 || AddressRequestBurst < 1
            || AccountsPerAddressPerHour <= 0 || PushTokensPerAddressPerHour <= 0 || RecordFetchesPerAddressPerMinute <= 0 || UnclaimedPushTokenHours <= 0
            || MaxConcurrentPageReads < 0 || MaxQueuedPageReads < 0 || MaxPageReadsPerAddress < 1 || RateLimitedPauseSeconds < 0 || LogLinesPerConnectionPerMinute < 0 || BadInputLogLinesPerMinute < 0
            || ControlFramesPerSecond <= 0 || ControlFrameBurst < 1 || ServiceRequestsPerSecond < 0)
        {
            throw new InvalidOperationException("Backend limits must be positive (MaxMessageBytes at least 1024).");
        }

        // Read now, so a mistyped entry stops the start instead of trusting nobody unnoticed.
        _ = Connections.TrustedProxyList.Parse(TrustedProxies);
    }
}
