using System.Text.Json.Nodes;
using Oskerfell.Game.Online;

namespace Oskerfell.Game.Tests.Online;

public sealed class TypedRequestTests
{
    [Fact]
    public void Event_builders_write_their_operation_key_and_typed_attributes()
    {
        AssertBody(new LogEventRequest_SUBMIT_SCORE().Set_Score(187).Set_Country("GB").Body,
            """{"@class":".LogEventRequest","eventKey":"SUBMIT_SCORE","Score":187,"Country":"GB"}""");
        AssertBody(new LogEventRequest_SUBMIT_SCORE().Set_Score(0).Set_Country(null).Body,
            """{"@class":".LogEventRequest","eventKey":"SUBMIT_SCORE","Score":0,"Country":null}""");
        AssertBody(new LogEventRequest_NO_PUSH().Set_REGID("first").Set_REGID("second").Body,
            """{"@class":".LogEventRequest","eventKey":"NO_PUSH","REGID":"second"}""");
        AssertBody(new LogEventRequest_FCM_TEST().Body, """{"@class":".LogEventRequest","eventKey":"FCM_TEST"}""");
        AssertBody(new LogChallengeEventRequest_FCM_TEST().SetChallengeInstanceId("c1").Set_PLAYERID("p").Set_TITLE("t").Set_BODY("b").Body,
            """{"@class":".LogChallengeEventRequest","eventKey":"FCM_TEST","challengeInstanceId":"c1","PLAYERID":"p","TITLE":"t","BODY":"b"}""");
    }

    [Fact]
    public void Leaderboard_builders_write_their_short_code_and_standard_fields()
    {
        AssertBody(new AroundMeLeaderboardRequest_HIGH_SCORE().SetIncludeFirst(1).SetIncludeLast(0).SetEntryCount(5).Body,
            """{"@class":".AroundMeLeaderboardRequest","leaderboardShortCode":"HIGH_SCORE","includeFirst":1,"includeLast":0,"entryCount":5}""");
        AssertBody(new LeaderboardDataRequest_HIGH_SCORE_COUNTRY().SetOffset(10).SetSocial(false).SetTeamTypes(["a", "b"]).Body,
            """{"@class":".LeaderboardDataRequest","leaderboardShortCode":"HIGH_SCORE_COUNTRY","offset":10,"social":false,"teamTypes":["a","b"]}""");
    }

    [Fact]
    public void Typed_rows_read_their_fields_and_report_absent_ones_as_no_value()
    {
        var answer = JsonNode.Parse("""
            {"data":[{"rank":3,"userId":"u","Score":120,"Country":"GB"},{"rank":4},"not a row"],
             "first":[{"rank":1,"Score":300}]}
            """)!.AsObject();
        var rows = new AroundMeLeaderboardResponse_HIGH_SCORE_COUNTRY(answer).Data_HIGH_SCORE_COUNTRY.ToList();
        Assert.Equal(2, rows.Count);
        Assert.Equal((3L, 120L, "GB"), (rows[0].Rank!.Value, rows[0].Score!.Value, rows[0].Country));
        Assert.Null(rows[1].Score);
        Assert.Null(rows[1].Country);

        var world = new LeaderboardDataResponse_HIGH_SCORE(answer);
        Assert.Equal(300, Assert.Single(world.First_HIGH_SCORE).Score);
        Assert.Empty(world.Last_HIGH_SCORE);
    }

    private static void AssertBody(JsonObject body, string expected) =>
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(expected), body), body.ToJsonString());
}
