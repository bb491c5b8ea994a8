using System.Text.Json.Nodes;
using Oskerfell.Backend.Client.Requests;

namespace Oskerfell.Game.Online;

/// <summary>A page of the "HIGH_SCORE" leaderboard from an offset, answered with typed rows.</summary>
public sealed class LeaderboardDataRequest_HIGH_SCORE : LeaderboardDataRequest<LeaderboardDataRequest_HIGH_SCORE, LeaderboardDataResponse_HIGH_SCORE>
{
    public LeaderboardDataRequest_HIGH_SCORE()
    {
        SetLeaderboardShortCode("HIGH_SCORE");
    }

    protected override LeaderboardDataResponse_HIGH_SCORE BuildResponse(JsonObject response) => new(response);
}
