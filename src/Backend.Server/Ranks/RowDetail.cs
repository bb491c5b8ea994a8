using System.Globalization;
using Oskerfell.Backend.Server.Storage;

namespace Oskerfell.Backend.Server.Ranks;

/// <summary>
/// What a board's hash keeps beside a player's sort key: "score|achieved-at milliseconds|display
/// name". The score rides along so a page needs no sort keys from the node; the name comes last,
/// so it may hold any character.
/// </summary>
internal static class RowDetail
{
    public static string Write(BoardRow row) =>
        Storage.SortKey.ScoreOf(row.SortKey).ToString(CultureInfo.InvariantCulture) + "|"
        + row.AchievedAt.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture) + "|" + row.DisplayName;

    public static LeaderboardEntry Read(BoardPartition board, long rank, string playerId, string detail)
    {
        var rest = detail.AsSpan();
        var score = int.TryParse(Field(ref rest), NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : 0;
        var achieved = long.TryParse(Field(ref rest), NumberStyles.None, CultureInfo.InvariantCulture, out var ms) ? ms : 0;
        return new LeaderboardEntry(rank, playerId, rest.ToString(), score, board.Partition, DateTimeOffset.FromUnixTimeMilliseconds(achieved));
    }

    /// <summary>The text up to the next bar, and <paramref name="rest"/> moved past it.</summary>
    private static ReadOnlySpan<char> Field(ref ReadOnlySpan<char> rest)
    {
        var bar = rest.IndexOf('|');
        var field = bar >= 0 ? rest[..bar] : rest;
        rest = bar >= 0 ? rest[(bar + 1)..] : [];
        return field;
    }
}
