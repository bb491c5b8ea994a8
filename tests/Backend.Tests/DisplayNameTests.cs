using Microsoft.Data.Sqlite;
using Oskerfell.Backend.Client.Requests;
using Oskerfell.Backend.Server.Storage;

namespace Oskerfell.Backend.Tests;

public sealed class DisplayNameTests
{
    [Theory]
    [InlineData("Grave Digger", "Grave Digger", null)]
    [InlineData("  Señora Muerte  ", "Señora Muerte", null)]
    [InlineData("Se\u0301bastien", "Sébastien", null)]
    [InlineData("Zombie Kong", "Zombie Kong", null)]
    [InlineData("", "", null)]
    [InlineData("12345678901234567890", "12345678901234567890", null)]
    [InlineData("123456789012345678901", null, "INVALID")]
    [InlineData("Bone\u0007Rattler", null, "INVALID")]
    [InlineData("two\nlines", null, "INVALID")]
    [InlineData("evil\u202Eeman", null, "INVALID")]
    [InlineData("zero\u200Bwidth", null, "INVALID")]
    [InlineData("private\uE000", null, "INVALID")]
    // The board's own name for a player without one, in any case and with letters passing for digits.
    [InlineData("Zombie 0a2c", null, "RESERVED")]
    [InlineData("zombie 0A2C", null, "RESERVED")]
    [InlineData("Zombie OA2C", null, "RESERVED")]
    [InlineData("Z\u043Embie 0a2c", null, "MIXED_SCRIPTS")]
    [InlineData("\u03A9mega", null, "MIXED_SCRIPTS")]
    [InlineData("\u3164", null, "INVISIBLE_CHARACTERS")]
    [InlineData("\u2800\u2800", null, "INVISIBLE_CHARACTERS")]
    [InlineData("Grave\u00A0Digger", null, "INVISIBLE_CHARACTERS")]
    [InlineData("Grave  Digger", null, "INVISIBLE_CHARACTERS")]
    [InlineData("Z\u0301\u0302\u0303\u0304\u0305\u0306\u0307\u0308\u0309\u030A\u030B\u030C\u030D\u030E\u030F\u0310\u0311\u0312\u0313", null, "TOO_MANY_MARKS")]
    [InlineData("\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600", null, "NOT_DRAWABLE")]
    // Every font of the game draws Latin-1, not kana: an English board would show boxes.
    [InlineData("ゾンビ王", null, "NOT_DRAWABLE")]
    public async Task A_name_is_kept_trimmed_when_printable_short_and_plain_and_refused_with_its_reason_otherwise(string asked, string? kept, string? refusal)
    {
        await using var service = await TestService.StartAsync();
        await using var player = service.NewPlayer("GB");
        await player.SignInAsync();

        var answer = await player.CallAsync(new ChangeUserDetailsRequest().SetDisplayName(asked));

        if (kept is null)
        {
            Assert.Equal(refusal, answer.Errors?["displayName"]?.GetValue<string>());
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
            var before = new SqliteBackendStore(path, TimeProvider.System);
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

            var store = new SqliteBackendStore(path, TimeProvider.System);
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
