using System.Text.Json.Nodes;

namespace Oskerfell.Backend.Client.Responses;

/// <summary>
/// An answer that carries leaderboard rows: "data" (the page asked for), "first" (top rows) and
/// "last" (bottom rows). A missing list reads as no rows; rows are made afresh on each walk.
/// </summary>
public abstract class LeaderboardPageResponse : BackendResponse
{
    protected LeaderboardPageResponse(JsonObject json)
        : base(json)
    {
    }

    public string? LeaderboardShortCode => GetString("leaderboardShortCode");

    public IEnumerable<LeaderboardRow> Data => ReadRows("data", row => new LeaderboardRow(row));

    public IEnumerable<LeaderboardRow> First => ReadRows("first", row => new LeaderboardRow(row));

    public IEnumerable<LeaderboardRow> Last => ReadRows("last", row => new LeaderboardRow(row));

    /// <summary>The rows of the list under <paramref name="key"/>, skipping elements that are not objects.</summary>
    protected IEnumerable<TRow> ReadRows<TRow>(string key, Func<JsonObject, TRow> makeRow)
    {
        if (GetArray(key) is not { } rows)
        {
            yield break;
        }

        foreach (var row in rows)
        {
            if (row is JsonObject rowObject)
            {
                yield return makeRow(rowObject);
            }
        }
    }
}
