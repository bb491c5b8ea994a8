using System.Text.Json.Nodes;
using Oskerfell.Backend.Client.Responses;
using Oskerfell.Game.Localisation;
using Oskerfell.Game.Online;

namespace Oskerfell.Game.Tests.Online;

/// <summary>The manager's texts built from answers as the service sends them, on a device without a connection.</summary>
public sealed class LeaderboardTextTests : OnlineTestState
{
    private const string Me = "aaaaaaaaaaaaaaaaaaaaaaaa";
    private static readonly string NL = Environment.NewLine;

    private readonly PlayerDevice _device;
    private int _leaderboardEvents;
    private int _rankEvents;

    public LeaderboardTextTests()
    {
        _device = new PlayerDevice(NewPlayerFolder(), connection: null);
        Manager.authenticatedUserID = Me;
        Manager.LeaderboardEvent += () => _leaderboardEvents++;
        Manager.RankEvent += () => _rankEvents++;
    }

    private static GameSparkManager Manager => GameSparkManager.instance!;

    private static string Text(string key) => LocalisationManager.instance!.GetLocalisedString(key);

    public static TheoryData<string, string> Answers => new()
    {
        // The player leads: the marker on the top row, their own rank-1 row skipped, no gap.
        {
            $$"""{"first":[{{Row(1, Me, 250)}}],"data":[{{Row(1, Me, 250)}},{{Row(2, "b", 200)}}]}""",
            "1 - Score = 250  -- {Highest_score_text} --" + NL + "2 - Score = 200" + NL + NL
        },
        // Ranked 8: no gap line.
        {
            $$"""{"first":[{{Row(1, "a", 300)}}],"data":[{{Row(7, "b", 200)}},{{Row(8, Me, 190)}},{{Row(9, "c", 180)}}]}""",
            "1 - Score = 300" + NL + "7 - Score = 200" + NL + "8 - Score = 190  -- {your_score} --" + NL + "9 - Score = 180" + NL + NL
        },
        // Ranked 9: the gap right after the top row.
        {
            $$"""{"first":[{{Row(1, "a", 300)}}],"data":[{{Row(8, "b", 200)}},{{Row(9, Me, 190)}}]}""",
            "1 - Score = 300" + NL + "..." + NL + "8 - Score = 200" + NL + "9 - Score = 190  -- {your_score} --" + NL + NL
        },
        // A row without a score, an empty "first" list.
        {
            """{"first":[],"data":[{"rank":2,"userId":"b"}]}""",
            "2 - Score = " + NL + NL
        },
        // Lists that are missing or of the wrong kind read as no rows.
        { """{"first":"nonsense"}""", NL },
        { """{"error":{"client":"TIMEOUT"}}""", "Unable to read leaderboard..." + NL },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_around_me_answer_becomes_the_leaderboard_text(string answer, string expected)
    {
        Manager.ProcessLeaderboardRequest(new AroundMeLeaderboardResponse_HIGH_SCORE(JsonNode.Parse(answer)!.AsObject()));

        var localised = expected.Replace("{Highest_score_text}", Text("Highest_score_text")).Replace("{your_score}", Text("your_score"));
        Assert.Equal(localised, Manager.LeaderboardText);
        Assert.Equal(1, _leaderboardEvents);
    }

    [Fact]
    public void Ranks_read_from_the_answer_keep_their_last_value_and_show_calculating_until_known()
    {
        Assert.Equal(Text("calculating"), Manager.WorldRanking);
        Assert.Equal(Text("calculating"), Manager.CountryRanking);
        Assert.NotEqual("LocalisedTextNotFound", Manager.WorldRanking);

        // No country learned yet: only the board named "...Country." counts.
        Ranks("""{"HIGH_SCORE":{"rank":12},"HIGH_SCORE_COUNTRY.Country.GB":{"rank":3},"HIGH_SCORE_COUNTRY.Country.":{"rank":4}}""");
        Assert.Equal(("12", "4", 1), (Manager.WorldRanking, Manager.CountryRanking, _rankEvents));

        Manager.playerCountry = "GB";
        Ranks("""{"HIGH_SCORE":{"rank":"first"},"HIGH_SCORE_COUNTRY.Country.GB":{"rank":1}}""");
        Assert.Equal(("12", "1", 2), (Manager.WorldRanking, Manager.CountryRanking, _rankEvents));

        // A failed answer, or one whose board entry is no row, changes nothing and raises nothing.
        Ranks("""{"error":{"client":"TIMEOUT"}}""");
        Ranks("""{"HIGH_SCORE":{"rank":5},"HIGH_SCORE_COUNTRY.Country.GB":[1]}""");
        Assert.Equal(("5", "1", 2), (Manager.WorldRanking, Manager.CountryRanking, _rankEvents));
        Assert.Contains(Logged, e => e.Condition.StartsWith("GameSparksProcessLeaderboardReponse - Exception: ", StringComparison.Ordinal));

        Manager.worldRank = -1;
        Assert.Equal(Text("calculating"), Manager.WorldRanking);
    }

    [Fact]
    public void Operations_while_offline_are_logged_and_dropped()
    {
        Manager.authenticatedUserID = null;
        Manager.SubmitScoreToGameSparks();
        Manager.GetLeaderboardEntries();
        Manager.ProcessGameSparkActions();

        Assert.False(Manager.authenticated);
        Assert.Null(Manager.PlayerID);
        Assert.Contains(Logged, e => e.Condition == "There was an error during the authentication: The game is running offline.");
        Assert.Contains(Logged, e => e.Condition == "GetLeaderboardEntries - Exception: The game is running offline.");
        Assert.Equal(0, CountLogged("Wait called for 5 seconds"));
    }

    private static void Ranks(string answer) =>
        Manager.GameSparksProcessLeaderboardReponse(new GetLeaderboardEntriesResponse(JsonNode.Parse(answer)!.AsObject()));

    private static string Row(int rank, string user, int score) => $$"""{"rank":{{rank}},"userId":"{{user}}","Score":{{score}}}""";

    public override void Dispose()
    {
        _device.Dispose();
        base.Dispose();
    }
}
