using Microsoft.Data.Sqlite;
using Oskerfell.Backend.Server.Storage;

namespace Oskerfell.Backend.Tests;

/// <summary>The embedded service's database as a crash, a failing card or a stray hand may leave it, and what the check before the start makes of it.</summary>
public sealed class DamagedDatabaseTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("oskerfell-damaged-").FullName;

    public static TheoryData<string, bool> Damages => new()
    {
        { "sound", false },
        { "absent", false },
        { "a page overwritten", true },
        { "cut in half", true },
        { "a folder in its place", true },
        { "its first page overwritten", true },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task A_damaged_file_is_moved_aside_with_its_journals_and_the_store_starts_fresh_on_its_path(string damage, bool movedAside)
    {
        var path = Path.Combine(_folder, "backend.db");
        if (damage != "absent")
        {
            await MakeBoardAsync(path, players: 300);
        }

        Damage(path, damage);

        var outcome = DamagedDatabase.MoveAsideIfDamaged(path, new ManualClock());

        Assert.Equal(movedAside, outcome is not null);
        if (outcome is var (aside, _))
        {
            Assert.Equal(path + ".damaged-20270104120000", aside);
            Assert.True(File.Exists(aside) || Directory.Exists(aside));
            Assert.False(File.Exists(path + "-wal"));
        }

        var store = new SqliteBackendStore(path, TimeProvider.System);
        await store.InitialiseAsync(CancellationToken.None);
        var rows = await store.GetRowsFromRankAsync(new BoardPartition("HIGH_SCORE", string.Empty), 1, 1000, CancellationToken.None);
        Assert.Equal(damage == "sound" ? 300 : 0, rows.Count);
        await store.DisposeAsync();
        // A second start finds nothing wrong.
        Assert.Null(DamagedDatabase.MoveAsideIfDamaged(path, TimeProvider.System));
    }

    [Fact]
    public async Task A_sound_file_another_process_holds_is_left_where_it_is()
    {
        var path = Path.Combine(_folder, "backend.db");
        await MakeBoardAsync(path, players: 10);
        using var holder = new SqliteConnection($"Data Source={path};Pooling=False");
        holder.Open();
        using (var begin = holder.CreateCommand())
        {
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();
        }

        Assert.Null(DamagedDatabase.MoveAsideIfDamaged(path, TimeProvider.System));
        Assert.True(File.Exists(path));
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    private static async Task MakeBoardAsync(string path, int players)
    {
        var store = new SqliteBackendStore(path, TimeProvider.System);
        await store.InitialiseAsync(CancellationToken.None);
        for (var i = 0; i < players; i++)
        {
            var player = (await store.SignInDeviceAsync($"damaged-device-{i:D5}", "GB", mayCreate: true, CancellationToken.None))!;
            await store.SubmitScoreAsync(player.Id, [new("HIGH_SCORE", string.Empty)], i % 300, CancellationToken.None);
        }

        await store.DisposeAsync();
        SqliteConnection.ClearAllPools();
        // Everything into the main file, as a long run's checkpoints leave it.
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var checkpoint = connection.CreateCommand();
        checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
        checkpoint.ExecuteNonQuery();
    }

    private static void Damage(string path, string damage)
    {
        switch (damage)
        {
            case "a page overwritten":
                Overwrite(path, page: 3);
                break;
            case "its first page overwritten":
                Overwrite(path, page: 0);
                break;
            case "cut in half":
                using (var file = new FileStream(path, FileMode.Open))
                {
                    file.SetLength(file.Length / 2);
                }

                break;
            case "a folder in its place":
                File.Delete(path);
                Directory.CreateDirectory(path);
                break;
        }
    }

    private static void Overwrite(string path, int page)
    {
        using var file = new FileStream(path, FileMode.Open);
        file.Position = page * 4096L;
        var noise = new byte[4096];
        new Random(page + 1).NextBytes(noise);
        file.Write(noise);
    }
}
