using System.Text.Json.Nodes;
using Oskerfell.Backend.Client.Requests;

namespace Oskerfell.Game.Online;

/// <summary>The rows of the "HIGH_SCORE_COUNTRY" leaderboard around the signed-in player, answered with typed rows.</summary>
public sealed class AroundMeLeaderboardRequest_HIGH_SCORE_COUNTRY : AroundMeLeaderboardRequest<AroundMeLeaderboardRequest_HIGH_SCORE_COUNTRY, AroundMeLeaderboardResponse_HIGH_SCORE_COUNTRY>
{
    public AroundMeLeaderboardRequest_HIGH_SCORE_COUNTRY()
    {
        SetLeaderboardShortCode("HIGH_SCORE_COUNTRY");
    }

    protected override AroundMeLeaderboardResponse_HIGH_SCORE_COUNTRY BuildResponse(JsonObject response) => new(response);
}
