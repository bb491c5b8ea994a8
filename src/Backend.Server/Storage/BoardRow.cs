namespace Oskerfell.Backend.Server.Storage;

/// <summary>A player's best on one board, as the rank index copies it: ordered by <see cref="SortKey"/>.</summary>
public sealed record BoardRow(BoardPartition Board, string PlayerId, string DisplayName, long SortKey, DateTimeOffset AchievedAt)
{
    public int Score => Storage.SortKey.ScoreOf(SortKey);
}
