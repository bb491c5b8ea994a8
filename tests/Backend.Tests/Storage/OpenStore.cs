using Oskerfell.Backend.Server.Storage;
using Oskerfell.Tests.Shared;

namespace Oskerfell.Backend.Tests.Storage;

/// <summary>A fresh, initialised store of one kind over its own empty database; disposing closes it.</summary>
internal sealed class OpenStore : IAsyncDisposable
{
    private readonly List<IBackendStore> _opened = [];
    private readonly string _kind;
    private readonly string _location;

    private OpenStore(string kind, string location)
    {
        _kind = kind;
        _location = location;
    }

    /// <summary>The kinds every store contract runs against: SQLite always, the shared kinds whenever their servers run (or must).</summary>
    public static TheoryData<string> Kinds()
    {
        var kinds = new TheoryData<string> { "Sqlite" };
        if (TestServers.Run)
        {
            kinds.Add("Postgres");
        }

        return kinds;
    }

    public IBackendStore Store => _opened[0];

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
        IBackendStore store = _kind == "Sqlite" ? new SqliteBackendStore(_location) : new PostgresBackendStore(_location);
        _opened.Add(store);
        await store.InitialiseAsync(CancellationToken.None);
        return store;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var store in _opened)
        {
            if (store is IAsyncDisposable disposable)
            {
                await disposable.DisposeAsync();
            }
        }
    }
}
