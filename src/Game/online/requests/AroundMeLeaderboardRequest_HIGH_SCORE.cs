using System.Text.Json.Nodes;
using Oskerfell.Backend.Client.Requests;

namespace Oskerfell.Game.Online;

/// <summary>The rows of the "HIGH_SCORE" leaderboard around the signed-in player, answered with typed rows.</summary>
public sealed class AroundMeLeaderboardRequest_HIGH_SCORE : AroundMeLeaderboardRequest<AroundMeLeaderboardRequest_HIGH_SCORE, AroundMeLeaderboardResponse_HIGH_SCORE>
{
    public AroundMeLeaderboardRequest_HIGH_SCORE()
    {
        SetLeaderboardShortCode("HIGH_SCORE");
    }

    protected override AroundMeLeaderboardResponse_HIGH_SCORE BuildResponse(JsonObject response) => new(response);
}
