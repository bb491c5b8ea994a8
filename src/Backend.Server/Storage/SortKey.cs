namespace Oskerfell.Backend.Server.Storage;

/// <summary>
/// One number per row that orders a board: the score in the high bits, and of equal scores the
/// earlier arrival (the smaller sequence number) higher. Every store and the Redis ranks sort by
/// it, so they agree on every tie. The largest key (300 · 2^40 + 2^40) stays below 2^53, so it
/// is exact as a Redis sorted-set score (a double).
/// </summary>
public static class SortKey
{
    /// <summary>Sequence numbers a board can hand out before keys would overlap (about 10^12).</summary>
    public const long SequenceSpan = 1L << 40;

    public static long Of(int score, long sequence) => score * SequenceSpan + (SequenceSpan - 1 - sequence);

    /// <summary>The smallest key of a score: every row with this score or better has a key at or above it.</summary>
    public static long Floor(int score) => score * SequenceSpan;

    public static int ScoreOf(long key) => (int)(key / SequenceSpan);
}
