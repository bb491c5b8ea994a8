using System.Text.Json.Nodes;
using Oskerfell.Backend.Client.Responses;

namespace Oskerfell.Game.Online;

/// <summary>An answer of the "HIGH_SCORE" leaderboard whose lists yield typed rows, made afresh on every walk.</summary>
public sealed class AroundMeLeaderboardResponse_HIGH_SCORE : AroundMeLeaderboardResponse
{
    private static readonly Func<JsonObject, _LeaderboardEntry_HIGH_SCORE> MakeRow = row => new _LeaderboardEntry_HIGH_SCORE(row);

    public AroundMeLeaderboardResponse_HIGH_SCORE(JsonObject json)
        : base(json)
    {
    }

    /// <summary>The page of rows that was asked for.</summary>
    public IEnumerable<_LeaderboardEntry_HIGH_SCORE> Data_HIGH_SCORE => ReadRows("data", MakeRow);

    /// <summary>The top rows, when the request asked for them.</summary>
    public IEnumerable<_LeaderboardEntry_HIGH_SCORE> First_HIGH_SCORE => ReadRows("first", MakeRow);

    /// <summary>The bottom rows, when the request asked for them.</summary>
    public IEnumerable<_LeaderboardEntry_HIGH_SCORE> Last_HIGH_SCORE => ReadRows("last", MakeRow);
}
