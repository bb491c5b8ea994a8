using System.Text.Json.Nodes;
using Oskerfell.Backend.Client.Responses;

namespace Oskerfell.Game.Online;

/// <summary>One row of the world leaderboard.</summary>
public sealed class _LeaderboardEntry_HIGH_SCORE : LeaderboardRow
{
    public _LeaderboardEntry_HIGH_SCORE(JsonObject json)
        : base(json)
    {
    }

    /// <summary>The player's best game total; no value when the row carries none.</summary>
    public long? Score => GetLong("Score");
}
