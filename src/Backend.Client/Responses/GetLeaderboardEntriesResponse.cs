using System.Text.Json.Nodes;

namespace Oskerfell.Backend.Client.Responses;

/// <summary>Answer to a leaderboard-entries request: one object per board that holds the player, under the board's short code.</summary>
public sealed class GetLeaderboardEntriesResponse : BackendResponse
{
    public GetLeaderboardEntriesResponse(JsonObject json)
        : base(json)
    {
    }

    /// <summary>The player's row on <paramref name="leaderboardShortCode"/>, or null when the player has none there.</summary>
    public LeaderboardRow? GetEntry(string leaderboardShortCode) =>
        GetObject(leaderboardShortCode) is { } row ? new LeaderboardRow(row) : null;
}
