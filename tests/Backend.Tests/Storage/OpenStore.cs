using Microsoft.Extensions.Logging.Abstractions;
using Oskerfell.Backend.Server;
using Oskerfell.Backend.Server.Ranks;
using Oskerfell.Backend.Server.Storage;
using Oskerfell.Tests.Shared;

namespace Oskerfell.Backend.Tests.Storage;

/// <summary>A fresh, initialised store of one kind over its own empty database (and key prefix); disposing closes it.</summary>
internal sealed class OpenStore : IAsyncDisposable
{
    private readonly List<IAsyncDisposable> _opened = [];
    private readonly List<IBackendStore> _stores = [];
    private readonly string _kind;
    private readonly string _location;
    private readonly string _redisPrefix = TestServers.NewRedisPrefix();

    private OpenStore(string kind, string location)
    {
        _kind = kind;
        _location = location;
    }

    /// <summary>
    /// The kinds every store contract runs against: SQLite always; PostgreSQL, and PostgreSQL with
    /// its ranks in the Redis Cluster, whenever their servers run (or must).
    /// </summary>
    public static TheoryData<string> Kinds()
    {
        var kinds = new TheoryData<string> { "Sqlite" };
        if (TestServers.Run)
        {
            kinds.Add("Postgres");
            kinds.Add("PostgresWithRedis");
        }

        return kinds;
    }

    public IBackendStore Store => _stores[0];

    /// <summary>The clock the database's dates come from (a country's change, a push token's issue); Redis keeps the machine's.</summary>
    public ManualClock Clock { get; } = new();

    /// <summary>What starts this store's keys in Redis.</summary>
    public string RedisPrefix => _redisPrefix;

    public static async Task<OpenStore> CreateAsync(string kind)
    {
        var location = kind == "Sqlite"
            ? Path.Combine(Directory.CreateTempSubdirectory("oskerfell-store-").FullName, "store.db")
            : await TestServers.NewPostgresDatabaseAsync();
        var open = new OpenStore(kind, location);
        await open.AnotherInstanceAsync();
        return open;
    }

    /// <summary>One more store over the same database, as a second service instance would open it.</summary>
    public async Task<IBackendStore> AnotherInstanceAsync()
    {
        IBackendStore store;
        if (_kind == "Sqlite")
        {
            var sqlite = new SqliteBackendStore(_location, Clock);
            _opened.Add(sqlite);
            store = sqlite;
        }
        else
        {
            var postgres = new PostgresBackendStore(_location, Clock);
            _opened.Add(postgres);
            store = postgres;
            if (_kind == "PostgresWithRedis")
            {
                var redis = new RedisConnection(new RedisSettings { Configuration = TestServers.RedisNodes, KeyPrefix = _redisPrefix }, NullLogger<RedisConnection>.Instance, TimeProvider.System);
                var ranked = new RedisRankedStore(postgres, redis, NullLogger<RedisRankedStore>.Instance, TimeProvider.System);
                _opened.Insert(0, redis);
                _opened.Insert(0, ranked);
                store = ranked;
            }
        }

        _stores.Add(store);
        await store.InitialiseAsync(CancellationToken.None);
        return store;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var opened in _opened)
        {
            await opened.DisposeAsync();
        }

        if (_kind == "Sqlite")
        {
            Directory.Delete(Path.GetDirectoryName(_location)!, recursive: true);
        }
    }
}
