using System.Text.Json.Nodes;
using Oskerfell.Backend.Client.Requests;

namespace Oskerfell.Game.Online;

/// <summary>A page of the "HIGH_SCORE_COUNTRY" leaderboard from an offset, answered with typed rows.</summary>
public sealed class LeaderboardDataRequest_HIGH_SCORE_COUNTRY : LeaderboardDataRequest<LeaderboardDataRequest_HIGH_SCORE_COUNTRY, LeaderboardDataResponse_HIGH_SCORE_COUNTRY>
{
    public LeaderboardDataRequest_HIGH_SCORE_COUNTRY()
    {
        SetLeaderboardShortCode("HIGH_SCORE_COUNTRY");
    }

    protected override LeaderboardDataResponse_HIGH_SCORE_COUNTRY BuildResponse(JsonObject response) => new(response);
}
