using System.Text.Json.Nodes;
using Oskerfell.Backend.Client.Responses;

namespace Oskerfell.Game.Online;

/// <summary>One row of a country's leaderboard.</summary>
public sealed class _LeaderboardEntry_HIGH_SCORE_COUNTRY : LeaderboardRow
{
    public _LeaderboardEntry_HIGH_SCORE_COUNTRY(JsonObject json)
        : base(json)
    {
    }

    /// <summary>The player's best game total; no value when the row carries none.</summary>
    public long? Score => GetLong("Score");

    /// <summary>The country the row was filed under, or null.</summary>
    public string? Country => GetString("Country");
}
