using Microsoft.Extensions.Logging;
using Oskerfell.Backend.Server.Monitoring;
using Oskerfell.Backend.Server.Storage;
using StackExchange.Redis;

namespace Oskerfell.Backend.Server.Ranks;

/// <summary>
/// The service's one multiplexed connection to Redis (a single server or a Cluster, which it
/// follows through MOVED answers). It starts even while Redis is down and reconnects by itself;
/// until then everything that uses it falls back to PostgreSQL.
/// </summary>
public sealed class RedisConnection : IReadinessProbe, IAsyncDisposable
{
    // A node that refused a write this recently still counts as refusing: writes are rare between games.
    private static readonly TimeSpan RefusalMemory = TimeSpan.FromSeconds(30);

    private readonly Lazy<ConnectionMultiplexer> _multiplexer;
    private readonly ILogger<RedisConnection> _log;
    private readonly DependencyMetrics? _metrics;
    private readonly TimeProvider _time;
    // The clock's timestamp until which a node counts as refusing writes.
    private long _refusingUntil = long.MinValue;

    public RedisConnection(RedisSettings settings, ILogger<RedisConnection> log, TimeProvider time, DependencyMetrics? metrics = null)
    {
        _log = log;
        _time = time;
        _metrics = metrics;
        Prefix = settings.KeyPrefix;
        var options = ConfigurationOptions.Parse(settings.Configuration);
        options.AbortOnConnectFail = false;
        options.ConnectTimeout = Math.Min(options.ConnectTimeout, 3000);
        // A Redis that stops answering should cost a request a second at most before PostgreSQL answers it.
        options.AsyncTimeout = Math.Min(options.AsyncTimeout, 1000);
        options.SyncTimeout = Math.Min(options.SyncTimeout, 1000);
        _multiplexer = new Lazy<ConnectionMultiplexer>(() =>
        {
            var multiplexer = ConnectionMultiplexer.Connect(options);
            multiplexer.ConnectionFailed += (_, e) => log.LogWarning("Redis connection to {Endpoint} failed: {Failure}", e.EndPoint, e.FailureType);
            multiplexer.ConnectionRestored += (_, e) => log.LogInformation("Redis connection to {Endpoint} restored", e.EndPoint);
            return multiplexer;
        });
    }

    /// <summary>Starts every key and channel of this deployment.</summary>
    public string Prefix { get; }

    public string Name => "redis";

    public bool Essential => false;

    public IDatabase Database => _multiplexer.Value.GetDatabase();

    public ISubscriber Subscriber => _multiplexer.Value.GetSubscriber();

    /// <summary>Up when every primary answers a PING, degraded while a node has lately refused writes.</summary>
    public async Task<DependencyState> ProbeAsync(CancellationToken cancel)
    {
        try
        {
            var primaries = _multiplexer.Value.GetServers().Where(server => !server.IsReplica).ToList();
            if (primaries.Count == 0)
            {
                return DependencyState.Down;
            }

            await Task.WhenAll(primaries.Select(server => server.PingAsync()));
            if (!primaries.All(server => server.IsConnected))
            {
                return DependencyState.Down;
            }

            return _time.GetTimestamp() < Interlocked.Read(ref _refusingUntil) ? DependencyState.Degraded : DependencyState.Up;
        }
        catch (Exception exception) when (exception is RedisException or TimeoutException)
        {
            return DependencyState.Down;
        }
    }

    /// <summary>
    /// True (and counted, and logged once a while) when <paramref name="exception"/> is a node
    /// refusing a write while it answers: out of memory under noeviction, or a read-only replica.
    /// The board is then behind and answers come from PostgreSQL until it is copied again.
    /// </summary>
    public bool NoteWriteRefused(Exception exception)
    {
        if (exception is not RedisServerException refused
            || !(refused.Message.StartsWith("OOM", StringComparison.Ordinal) || refused.Message.StartsWith("READONLY", StringComparison.Ordinal)))
        {
            return false;
        }

        _metrics?.WriteRefused();
        var now = _time.GetTimestamp();
        if (Interlocked.Exchange(ref _refusingUntil, now + (long)(RefusalMemory.TotalSeconds * _time.TimestampFrequency)) <= now)
        {
            _log.LogError("Redis refused a write ({Reason}); boards fall behind and ranks come from PostgreSQL until it takes writes again", refused.Message);
        }

        return true;
    }

    public async ValueTask DisposeAsync()
    {
        if (_multiplexer.IsValueCreated)
        {
            await _multiplexer.Value.DisposeAsync();
        }
    }
}
