using Microsoft.Extensions.Logging;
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
    private readonly Lazy<ConnectionMultiplexer> _multiplexer;

    public RedisConnection(RedisSettings settings, ILogger<RedisConnection> log)
    {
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

    public IDatabase Database => _multiplexer.Value.GetDatabase();

    public ISubscriber Subscriber => _multiplexer.Value.GetSubscriber();

    /// <summary>Every primary answers a PING.</summary>
    public async Task<bool> ProbeAsync(CancellationToken cancel)
    {
        try
        {
            var primaries = _multiplexer.Value.GetServers().Where(server => !server.IsReplica).ToList();
            if (primaries.Count == 0)
            {
                return false;
            }

            await Task.WhenAll(primaries.Select(server => server.PingAsync()));
            return primaries.All(server => server.IsConnected);
        }
        catch (Exception exception) when (exception is RedisException or TimeoutException)
        {
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_multiplexer.IsValueCreated)
        {
            await _multiplexer.Value.DisposeAsync();
        }
    }
}
