using System.Text.Json.Nodes;

namespace Oskerfell.Backend.Client.Responses;

/// <summary>
/// One row of a leaderboard answer. Reads its fields from the row object on each access; typed
/// rows derive from it and read their own fields with the same getters.
/// </summary>
public class LeaderboardRow
{
    public LeaderboardRow(JsonObject json)
    {
        Json = json;
    }

    public JsonObject Json { get; }

    /// <summary>1 for the best row.</summary>
    public long? Rank => GetLong("rank");

    public string? UserId => GetString("userId");

    public string? UserName => GetString("userName");

    public string? GetString(string key) => JsonFields.GetString(Json, key);

    public long? GetLong(string key) => JsonFields.GetLong(Json, key);
}
