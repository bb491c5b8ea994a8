using System.Text.Json.Nodes;
using Oskerfell.Backend.Client.Responses;

namespace Oskerfell.Game.Online;

/// <summary>An answer of the "HIGH_SCORE_COUNTRY" leaderboard whose lists yield typed rows, made afresh on every walk.</summary>
public sealed class AroundMeLeaderboardResponse_HIGH_SCORE_COUNTRY : AroundMeLeaderboardResponse
{
    private static readonly Func<JsonObject, _LeaderboardEntry_HIGH_SCORE_COUNTRY> MakeRow = row => new _LeaderboardEntry_HIGH_SCORE_COUNTRY(row);

    public AroundMeLeaderboardResponse_HIGH_SCORE_COUNTRY(JsonObject json)
        : base(json)
    {
    }

    /// <summary>The page of rows that was asked for.</summary>
    public IEnumerable<_LeaderboardEntry_HIGH_SCORE_COUNTRY> Data_HIGH_SCORE_COUNTRY => ReadRows("data", MakeRow);

    /// <summary>The top rows, when the request asked for them.</summary>
    public IEnumerable<_LeaderboardEntry_HIGH_SCORE_COUNTRY> First_HIGH_SCORE_COUNTRY => ReadRows("first", MakeRow);

    /// <summary>The bottom rows, when the request asked for them.</summary>
    public IEnumerable<_LeaderboardEntry_HIGH_SCORE_COUNTRY> Last_HIGH_SCORE_COUNTRY => ReadRows("last", MakeRow);
}
