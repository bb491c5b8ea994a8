using System.Globalization;
using Oskerfell.Backend.Server.Storage;

namespace Oskerfell.Backend.Server.Ranks;

/// <summary>What a board's hash keeps beside a player's sort key: "achieved-at milliseconds|display name".</summary>
internal static class RowDetail
{
    public static string Write(BoardRow row) =>
        row.AchievedAt.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture) + "|" + row.DisplayName;

    public static LeaderboardEntry Read(BoardPartition board, long rank, string playerId, long sortKey, string detail)
    {
        var bar = detail.IndexOf('|');
        var achieved = bar > 0 && long.TryParse(detail.AsSpan(0, bar), NumberStyles.None, CultureInfo.InvariantCulture, out var ms) ? ms : 0;
        return new LeaderboardEntry(rank, playerId, bar >= 0 ? detail[(bar + 1)..] : string.Empty, Storage.SortKey.ScoreOf(sortKey), board.Partition,
            DateTimeOffset.FromUnixTimeMilliseconds(achieved));
    }
}
