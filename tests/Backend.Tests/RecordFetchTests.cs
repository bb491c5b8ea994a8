using System.Text.Json.Nodes;
using Oskerfell.Backend.Client.Requests;

namespace Oskerfell.Backend.Tests;

/// <summary>"GET_RECORD" refuses what has no game to watch, and a pace no person watches at.</summary>
public sealed class RecordFetchTests
{
    private const int FetchesPerMinute = 4;

    [Fact]
    public async Task Rows_without_a_game_are_refused_each_with_its_code_and_fetching_faster_than_a_person_watches_is_refused()
    {
        await using var service = await TestService.StartAsync(s => s.RecordFetchesPerAddressPerMinute = FetchesPerMinute);
        await using var ann = service.NewPlayer("GB");
        await using var bert = service.NewPlayer("GB");
        await ann.SignInAsync();
        await bert.SignInAsync();
        // Filed with the service's verification off: ranked, but no game was kept for it.
        await ann.SubmitScoreAsync(150);

        (string Board, string Player, string Field, string Code)[] cases =
        [
            ("NO_SUCH_BOARD", ann.UserId, "LEADERBOARD", "UNKNOWN"),
            ("HIGH_SCORE", ann.UserId, "Record", "NO_RECORD"),
            ("HIGH_SCORE", bert.UserId, "Record", "NOT_RANKED"),
            ("HIGH_SCORE", "000000000000000000000000", "Record", "NOT_RANKED"),
            ("HIGH_SCORE_COUNTRY.Country.DE", ann.UserId, "Record", "NOT_RANKED"),
        ];
        foreach (var (board, player, field, code) in cases)
        {
            var answer = await FetchAsync(bert, board, player);
            Assert.True(answer["error"]?[field]?.GetValue<string>() == code, $"{board} {player}: {answer.ToJsonString()}");
        }

        // The unknown board spent nothing; the four others spent the whole minute's allowance of the address.
        var refused = await FetchAsync(ann, "HIGH_SCORE", ann.UserId);
        Assert.Equal("RATE_LIMITED", refused["error"]?["Record"]?.GetValue<string>());
    }

    private static async Task<JsonObject> FetchAsync(TestPlayer asking, string board, string player) =>
        (await asking.CallAsync(new LogEventRequest().SetEventKey("GET_RECORD").SetEventAttribute("LEADERBOARD", board).SetEventAttribute("PLAYER", player))).Json;
}
