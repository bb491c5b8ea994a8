using System.Security.Cryptography;
using Npgsql;
using Oskerfell.Backend.Client;
using Oskerfell.Backend.Server.Ranks;
using Oskerfell.Backend.Server.Storage;
using Oskerfell.Tests.Shared;
using StackExchange.Redis;

namespace Oskerfell.Backend.Tests.Scale;

/// <summary>
/// A deployment as an operator runs it: service instances in their own processes over one fresh
/// PostgreSQL database and the test Redis Cluster (under a key prefix of its own).
/// </summary>
internal sealed class Deployment : IAsyncDisposable
{
    private readonly Dictionary<string, string> _settings;
    private readonly List<TestPlayer> _players = [];

    private Deployment(Dictionary<string, string> settings, string database, string prefix, ConnectionMultiplexer redis)
    {
        _settings = settings;
        Database = database;
        Prefix = prefix;
        Redis = redis;
    }

    public List<ServiceProcess> Instances { get; } = [];

    public BackendCredentials Credentials => new(ApiKey, ApiSecret);

    public string ApiKey => _settings["Backend__ApiKey"];

    /// <summary>The game's secret, for a test's raw socket (the client library keeps it to itself).</summary>
    public string ApiSecret => _settings["Backend__ApiSecret"];

    /// <summary>The key and secret as they are, for the raw connections that send what the client library never would.</summary>
    public (string ApiKey, string ApiSecret) Key => (_settings["Backend__ApiKey"], _settings["Backend__ApiSecret"]);

    /// <summary>The deployment's PostgreSQL database.</summary>
    public string Database { get; }

    public string Prefix { get; }

    /// <summary>The test's own view of the cluster, for looking at the boards and flushing them.</summary>
    public ConnectionMultiplexer Redis { get; }

    /// <summary>Starts <paramref name="instances"/> instances; <paramref name="adjust"/> sets more settings (environment form).</summary>
    public static async Task<Deployment> StartAsync(int instances, IReadOnlyDictionary<string, string>? adjust = null)
    {
        var database = await TestServers.NewPostgresDatabaseAsync();
        var prefix = TestServers.NewRedisPrefix();
        var settings = new Dictionary<string, string>
        {
            ["Backend__ApiKey"] = "scale-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(4)),
            ["Backend__ApiSecret"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)),
            // Every test client comes from 127.0.0.1: no flood limit in the way unless a test sets one.
            ["Backend__RequestsPerSecond"] = "1000",
            ["Backend__RequestBurst"] = "1000",
            ["Backend__AddressRequestsPerSecond"] = "100000",
            ["Backend__AddressRequestBurst"] = "100000",
            ["Backend__AccountsPerAddressPerHour"] = "100000",
            ["Backend__PushTokensPerAddressPerHour"] = "100000",
            ["Backend__MaxConnectionsPerAddress"] = "10000",
            ["Backend__MaxPageReadsPerAddress"] = "10000",
            ["Backend__RateLimitedPauseSeconds"] = "0",
            ["Backend__Verification"] = "Off",
            ["Backend__Store"] = "Postgres",
            ["Backend__Postgres__ConnectionString"] = database,
            ["Backend__Redis__Configuration"] = TestServers.RedisNodes,
            ["Backend__Redis__KeyPrefix"] = prefix,
        };
        foreach (var (key, value) in adjust ?? new Dictionary<string, string>())
        {
            settings[key] = value;
        }

        var options = ConfigurationOptions.Parse(TestServers.RedisNodes);
        options.AllowAdmin = true;
        options.AbortOnConnectFail = false;
        var deployment = new Deployment(settings, database, prefix, await ConnectionMultiplexer.ConnectAsync(options));
        for (var i = 0; i < instances; i++)
        {
            deployment.Instances.Add(await ServiceProcess.StartAsync(settings));
        }

        return deployment;
    }

    /// <summary>One more instance with the deployment's settings, some changed by <paramref name="adjust"/>.</summary>
    public async Task<ServiceProcess> StartInstanceAsync(IReadOnlyDictionary<string, string> adjust, bool untilReady = true, Uri? address = null, params string[] arguments)
    {
        var settings = new Dictionary<string, string>(_settings);
        foreach (var (key, value) in adjust)
        {
            settings[key] = value;
        }

        var instance = await ServiceProcess.StartAsync(settings, untilReady, address, arguments);
        Instances.Add(instance);
        return instance;
    }

    public TestPlayer NewPlayer(int instance, string region, TimeSpan? requestTimeout = null) => NewPlayer(Instances[instance].SocketUri, region, requestTimeout);

    /// <summary>A player whose game talks to <paramref name="socket"/> (a load balancer's, say).</summary>
    public TestPlayer NewPlayer(Uri socket, string region, TimeSpan? requestTimeout = null)
    {
        var player = new TestPlayer(socket, Credentials, Directory.CreateTempSubdirectory("oskerfell-device-").FullName, region, requestTimeout ?? TimeSpan.FromSeconds(10));
        _players.Add(player);
        return player;
    }

    /// <summary>The board's sorted set in Redis: player id → sort key.</summary>
    public async Task<Dictionary<string, long>> RedisBoardAsync(string board, string partition) =>
        (await Redis.GetDatabase().SortedSetRangeByRankWithScoresAsync(KeysOf(board, partition).Ranks))
            .ToDictionary(entry => (string)entry.Element!, entry => (long)entry.Score);

    public Task<bool> BoardReadyAsync(string board, string partition) => KeysOf(board, partition).CompleteAsync(Redis.GetDatabase());

    /// <summary>Each player's best on the board as PostgreSQL holds it.</summary>
    public async Task<Dictionary<string, int>> StoredBestAsync(string board, string partition)
    {
        await using var connection = new NpgsqlConnection(Database);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("SELECT player_id, score FROM scores WHERE board = @board AND partition = @partition", connection);
        command.Parameters.AddWithValue("board", board);
        command.Parameters.AddWithValue("partition", partition);
        await using var reader = await command.ExecuteReaderAsync();
        var best = new Dictionary<string, int>();
        while (await reader.ReadAsync())
        {
            best[reader.GetString(0)] = reader.GetInt32(1);
        }

        return best;
    }

    /// <summary>Empties every node of the cluster, as a restart without persistence would.</summary>
    public async Task FlushRedisAsync()
    {
        foreach (var server in Redis.GetServers().Where(server => !server.IsReplica))
        {
            await server.FlushAllDatabasesAsync();
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var player in _players)
        {
            await player.DisposeAsync();
        }

        foreach (var instance in Instances)
        {
            await instance.DisposeAsync();
        }

        await Redis.DisposeAsync();
    }

    private BoardKeys KeysOf(string board, string partition) => BoardKeys.For(Prefix, new BoardPartition(board, partition));
}
