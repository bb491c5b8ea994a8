using System.Text.Json;
using System.Text.Json.Nodes;
using Oskerfell.Backend.Client.Requests;
using Oskerfell.Backend.Client.Responses;

namespace Oskerfell.Backend.Tests;

/// <summary>The game derives its own typed requests, responses and rows from the library's bases; these stand in for them.</summary>
public sealed class TypedRequestTests
{
    [Fact]
    public async Task Typed_requests_put_typed_values_on_the_wire_and_typed_rows_read_them_back()
    {
        await using var service = await TestService.StartAsync();
        await using var player = service.NewPlayer("IE");
        await player.SignInAsync();

        var submit = new SubmitScore().SetScore(0).SetScore(187).SetCountry(null);
        Assert.Equal(".LogEventRequest", submit.Body["@class"]?.GetValue<string>());
        Assert.Equal(JsonValueKind.Number, submit.Body["Score"]!.GetValueKind());
        Assert.Equal(JsonValueKind.Null, JsonSerializer.SerializeToElement(submit.Body).GetProperty("Country").ValueKind);
        Assert.False((await player.CallAsync(submit)).HasErrors);

        var board = await player.CallAsync(new AroundMeHighScore().SetLeaderboardShortCode("HIGH_SCORE").SetEntryCount(5));
        var row = Assert.Single(board.Rows);
        Assert.Equal((1L, 187L), (row.Rank, row.Score));
    }

    private sealed class SubmitScore : LogEventRequest<SubmitScore, LogEventResponse>
    {
        public SubmitScore() => SetEventKey("SUBMIT_SCORE");

        public SubmitScore SetScore(long score) => SetEventAttribute("Score", score);

        public SubmitScore SetCountry(string? country) => SetEventAttribute("Country", country);

        protected override LogEventResponse BuildResponse(JsonObject response) => new(response);
    }

    private sealed class AroundMeHighScore : AroundMeLeaderboardRequest<AroundMeHighScore, HighScorePage>
    {
        protected override HighScorePage BuildResponse(JsonObject response) => new(response);
    }

    private sealed class HighScorePage : AroundMeLeaderboardResponse
    {
        public HighScorePage(JsonObject json)
            : base(json)
        {
        }

        public IEnumerable<HighScoreRow> Rows => ReadRows("data", row => new HighScoreRow(row));
    }

    private sealed class HighScoreRow : LeaderboardRow
    {
        public HighScoreRow(JsonObject json)
            : base(json)
        {
        }

        public long? Score => GetLong("Score");
    }
}
