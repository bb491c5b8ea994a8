using System.Text.Json.Nodes;

namespace Oskerfell.Backend.Client.Responses;

/// <summary>Answer to an around-me request: "data" holds the rows around the signed-in player.</summary>
public class AroundMeLeaderboardResponse : LeaderboardPageResponse
{
    public AroundMeLeaderboardResponse(JsonObject json)
        : base(json)
    {
    }
}
