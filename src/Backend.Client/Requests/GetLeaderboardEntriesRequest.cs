using System.Text.Json.Nodes;
using Oskerfell.Backend.Client.Responses;

namespace Oskerfell.Backend.Client.Requests;

/// <summary>The player's own row (rank and score) on each of several leaderboards.</summary>
public sealed class GetLeaderboardEntriesRequest : BackendRequest<GetLeaderboardEntriesRequest, GetLeaderboardEntriesResponse>
{
    public GetLeaderboardEntriesRequest()
        : base("GetLeaderboardEntriesRequest")
    {
    }

    /// <summary>The boards to read; each answers under its own short code at the top level.</summary>
    public GetLeaderboardEntriesRequest SetLeaderboards(IEnumerable<string> leaderboards) => SetStringList("leaderboards", leaderboards);

    /// <summary>The player whose rows to read; the service answers only for the signed-in player.</summary>
    public GetLeaderboardEntriesRequest SetPlayer(string player) => SetString("player", player);

    protected override GetLeaderboardEntriesResponse BuildResponse(JsonObject response) => new(response);
}
