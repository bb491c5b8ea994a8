using Microsoft.Data.Sqlite;
using Oskerfell.Backend.Client.Requests;
using Oskerfell.Backend.Server.Storage;

namespace Oskerfell.Backend.Tests;

public sealed class DisplayNameTests
{
    [Theory]
    [InlineData("Grave Digger", "Grave Digger")]
    [InlineData("  Señora Muerte  ", "Señora Muerte")]
    [InlineData("ゾンビ王", "ゾンビ王")]
    [InlineData("", "")]
    [InlineData("12345678901234567890", "12345678901234567890")]
    [InlineData("123456789012345678901", null)]
    [InlineData("Bone\u0007Rattler", null)]
    [InlineData("two\nlines", null)]
    [InlineData("evil\u202Eeman", null)]
    [InlineData("zero\u200Bwidth", null)]
    [InlineData("private\uE000", null)]
    public async Task A_name_is_kept_trimmed_when_printable_and_short_and_refused_otherwise(string asked, string? kept)
    {
        await using var service = await TestService.StartAsync();
        await using var player = service.NewPlayer("GB");
        await player.SignInAsync();

        var answer = await player.CallAsync(new ChangeUserDetailsRequest().SetDisplayName(asked));

        if (kept is null)
        {
            Assert.Equal("INVALID", answer.Errors?["displayName"]?.GetValue<string>());
            Assert.Equal("", (await player.CallAsync(new AccountDetailsRequest())).DisplayName);
            return;
        }

        Assert.False(answer.HasErrors, answer.Json.ToJsonString());
        Assert.Equal(kept, answer.DisplayName);
        await player.SubmitScoreAsync(120);
        await using var other = service.NewPlayer("DE");
        await other.SignInAsync();
        var board = await other.CallAsync(new AroundMeLeaderboardRequest().SetLeaderboardShortCode("HIGH_SCORE").SetEntryCount(5));
        Assert.Equal(kept, Assert.Single(board.Data).UserName);
    }

    [Fact]
    public async Task Names_the_service_once_made_up_are_cleared_and_chosen_ones_kept_when_the_schema_moves_on()
    {
        var folder = Directory.CreateTempSubdirectory("oskerfell-names-").FullName;
        var path = Path.Combine(folder, "backend.db");
        try
        {
            // A database as the build before chosen names left it: the schema up to its second migration.
            var before = new SqliteBackendStore(path);
            await before.InitialiseAsync(CancellationToken.None);
            await before.DisposeAsync();
            using (var db = new SqliteConnection($"Data Source={path};Pooling=False"))
            {
                db.Open();
                using var rewind = db.CreateCommand();
                rewind.CommandText = """
                    UPDATE schema_version SET version = 2;
                    INSERT INTO players VALUES ('aaaaaaaaaaaaaaaaaa3f9c2e', 'device-one', 'Bowler 3F9C2E', 'GB', 0);
                    INSERT INTO players VALUES ('bbbbbbbbbbbbbbbbbb000001', 'device-two', 'Bowler Bob', 'GB', 0);
                    """;
                rewind.ExecuteNonQuery();
            }

            var store = new SqliteBackendStore(path);
            await store.InitialiseAsync(CancellationToken.None);
            Assert.Equal("", (await store.GetPlayerAsync("aaaaaaaaaaaaaaaaaa3f9c2e", CancellationToken.None))!.DisplayName);
            Assert.Equal("Bowler Bob", (await store.GetPlayerAsync("bbbbbbbbbbbbbbbbbb000001", CancellationToken.None))!.DisplayName);
            await store.DisposeAsync();
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
