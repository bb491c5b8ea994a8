using Microsoft.Data.Sqlite;
using Oskerfell.Backend.Server.Storage;

namespace Oskerfell.Backend.Tests;

/// <summary>The SQLite store on a real file: ranks among many ties, and batched submissions.</summary>
public sealed class SqliteStoreTests : IAsyncLifetime
{
    private static readonly BoardPartition World = new("HIGH_SCORE", string.Empty);

    private readonly string _folder = Directory.CreateTempSubdirectory("oskerfell-store-").FullName;
    private SqliteBackendStore _store = null!;

    private string DatabasePath => Path.Combine(_folder, "backend.db");

    public async Task InitializeAsync() => _store = await OpenAsync();

    /// <summary>
    /// The order matters: the store closes first, then pooled connections are dropped, since an
    /// open handle can keep the file from being deleted.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _store.DisposeAsync();
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    private async Task<SqliteBackendStore> OpenAsync()
    {
        var store = new SqliteBackendStore(DatabasePath, TimeProvider.System);
        await store.InitialiseAsync(CancellationToken.None);
        return store;
    }

    private async Task<string> NewPlayerAsync(int index) =>
        (await _store.SignInDeviceAsync("device-" + index, "GB", mayCreate: true, CancellationToken.None))!.Id;

    /// <summary>Every player's rank as the rank query gives it equals their place in the board read in order.</summary>
    private async Task AssertRanksFollowTheBoardOrderAsync(IReadOnlyList<string> players)
    {
        // Asks for one row more than there are players, so a surplus row shows up in the count
        // below.
        var board = await _store.GetRowsFromRankAsync(World, 1, players.Count + 1, CancellationToken.None);
        Assert.Equal(players.Count, board.Count);
        for (var place = 0; place < board.Count; place++)
        {
            var entry = await _store.GetEntryAsync(World, board[place].PlayerId, CancellationToken.None);
            Assert.Equal(place + 1L, entry!.Rank);
        }
    }

    [Fact]
    public async Task Ranks_among_thousands_of_ties_follow_the_order_of_arrival_and_survive_an_upgrade_of_the_file()
    {
        // Few distinct scores and thousands of arrivals, so ties reach across many blocks of arrival.
        var random = new Random(5);
        var players = new List<string>();
        for (var i = 0; i < 5_000; i++)
        {
            players.Add(await NewPlayerAsync(i));
        }

        // Scores run from 0 to 3, so 5000 players share four values, about 1250 on each. WhenAll
        // walks the Select on this thread, so the Random is never used by two threads. The second
        // round draws 2 to 4 for every third player, and a draw no higher than the player's score
        // is no improvement.
        await Task.WhenAll(players.Select(p => _store.SubmitScoreAsync(p, [World], random.Next(0, 4), CancellationToken.None)));
        // Improvements leave a tie behind and join a later one.
        await Task.WhenAll(players.Where((_, i) => i % 3 == 0).Select(p => _store.SubmitScoreAsync(p, [World], random.Next(2, 5), CancellationToken.None)));

        var earlier = await _store.GetEntryAsync(World, players[0], CancellationToken.None);
        var late = await NewPlayerAsync(players.Count);
        players.Add(late);
        // Submits exactly the score the first player holds now, so only the time of arrival can
        // separate the two.
        await _store.SubmitScoreAsync(late, [World], earlier!.Score, CancellationToken.None);
        Assert.True(earlier.Rank < (await _store.GetEntryAsync(World, late, CancellationToken.None))!.Rank, "a later equal score ranks behind");
        await AssertRanksFollowTheBoardOrderAsync(players);

        // A file written before the tie counts existed gets them built from its scores.
        await _store.DisposeAsync();
        // Pooling is off so that disposing really closes the file before the store opens it again.
        using (var raw = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
        {
            raw.Open();
            using var downgrade = raw.CreateCommand();
            // Both changes are needed: the table goes, and the lowered version makes the next open
            // treat the file as one still to be upgraded.
            downgrade.CommandText = "DROP TABLE tie_blocks; UPDATE schema_version SET version = 1";
            downgrade.ExecuteNonQuery();
        }

        // Kept in the field so that DisposeAsync closes this store and not the one already
        // disposed.
        _store = await OpenAsync();
        await AssertRanksFollowTheBoardOrderAsync(players);
    }

    [Fact]
    public async Task A_failing_submission_leaves_its_batch_committed_and_an_acknowledged_score_is_on_disk()
    {
        var players = new List<string>();
        for (var i = 0; i < 40; i++)
        {
            players.Add(await NewPlayerAsync(i));
        }

        // ToList starts all forty submissions without awaiting any, so they can be pending
        // together with the failing one that follows.
        var submissions = players.Select((p, i) => _store.SubmitScoreAsync(p, [World], 100 + i, CancellationToken.None)).ToList();
        var stranger = _store.SubmitScoreAsync("no-such-player", [World], 300, CancellationToken.None);
        await Assert.ThrowsAsync<SqliteException>(() => stranger);
        // Every good submission must still report an improvement although the stranger's failed.
        Assert.All(await Task.WhenAll(submissions), Assert.True);

        // A separate connection sees only what was committed, whatever the store holds in memory.
        using var raw = new SqliteConnection($"Data Source={DatabasePath};Mode=ReadOnly;Pooling=False");
        raw.Open();
        using var count = raw.CreateCommand();
        count.CommandText = "SELECT COUNT(*), MAX(score) FROM scores WHERE board = 'HIGH_SCORE'";
        using var reader = count.ExecuteReader();
        Assert.True(reader.Read());
        // Forty rows, the highest being 100 + 39 = 139. Had the stranger's score been kept, the
        // figures would be 41 and 300.
        Assert.Equal((40L, 139L), (reader.GetInt64(0), reader.GetInt64(1)));
        Assert.Equal(1, (await _store.GetEntryAsync(World, players[^1], CancellationToken.None))!.Rank);
    }
}
