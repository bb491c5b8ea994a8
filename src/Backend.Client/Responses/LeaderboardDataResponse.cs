using System.Text.Json.Nodes;

namespace Oskerfell.Backend.Client.Responses;

/// <summary>Answer to a leaderboard page request.</summary>
public class LeaderboardDataResponse : LeaderboardPageResponse
{
    public LeaderboardDataResponse(JsonObject json)
        : base(json)
    {
    }
}
