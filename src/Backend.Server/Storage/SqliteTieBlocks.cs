using System.Globalization;
using System.Text;

namespace Oskerfell.Backend.Server.Storage;

/// <summary>
/// Ranks among equal scores without walking the ties. Within one score, players are ordered by the
/// sequence number of their arrival at it; tie_blocks counts them in aligned blocks of 64, 64², …
/// sequence numbers. The ties ahead of a player are then the few rows of their own block of 64 plus,
/// at each level, the counts of the earlier sibling blocks: at most 63 rows or counts per level, a
/// handful of levels, whatever the number of players.
/// </summary>
internal static class SqliteTieBlocks
{
    /// <summary>sort_key = score * SequenceSpan + (SequenceSpan - 1 - sequence), as every store orders its boards.</summary>
    public const long SequenceSpan = Storage.SortKey.SequenceSpan;

    private const int BitsPerLevel = 6;

    /// <summary>Levels of counted blocks above the rows themselves; together they cover every sequence below <see cref="SequenceSpan"/>.</summary>
    private const int Levels = 6;

    private const long SequenceMask = SequenceSpan - 1;

    /// <summary>The number of rows ranked ahead of the row with this score and sort key on one board.</summary>
    public static readonly string AheadSql = BuildAheadSql();

    private const string ChangeSql =
        """
        INSERT INTO tie_blocks (board, partition, score, level, block, players) VALUES ($board, $partition, $score, $level, $block, $delta)
        ON CONFLICT (board, partition, score, level, block) DO UPDATE SET players = players + excluded.players
        """;

    public static long SortKey(long score, long sequence) => score * SequenceSpan + (SequenceMask - sequence);

    public static long Sequence(long sortKey) => SequenceMask - (sortKey & SequenceMask);

    public static (string, object?)[] AheadParameters(BoardPartition board, long score, long sortKey)
    {
        var sequence = Sequence(sortKey);
        var parameters = new (string, object?)[5 + 2 * Levels];
        parameters[0] = ("$board", board.Board);
        parameters[1] = ("$partition", board.Partition);
        parameters[2] = ("$score", score);
        parameters[3] = ("$key", sortKey);
        // The rows of the player's own block of 64 that arrived earlier.
        parameters[4] = ("$ownBlockTop", SortKey(score, FirstSibling(sequence)));
        for (var level = 1; level <= Levels; level++)
        {
            var block = sequence >> (BitsPerLevel * level);
            parameters[3 + 2 * level] = (Name("$from", level), FirstSibling(block));
            parameters[4 + 2 * level] = (Name("$to", level), block);
        }

        return parameters;
    }

    /// <summary>Adds <paramref name="delta"/> players at this score and sort key to their block at every level.</summary>
    public static void Change(SqliteSession db, BoardPartition board, long score, long sortKey, int delta)
    {
        var sequence = Sequence(sortKey);
        for (var level = 1; level <= Levels; level++)
        {
            db.Execute(ChangeSql, ("$board", board.Board), ("$partition", board.Partition), ("$score", score), ("$level", level), ("$block", sequence >> (BitsPerLevel * level)), ("$delta", delta));
        }
    }

    /// <summary>The statements that create and fill tie_blocks from the scores already stored.</summary>
    public static string[] CreateAndFill()
    {
        var statements = new List<string>
        {
            """
            CREATE TABLE tie_blocks (
                board TEXT NOT NULL,
                partition TEXT NOT NULL,
                score INTEGER NOT NULL,
                level INTEGER NOT NULL,
                block INTEGER NOT NULL,
                players INTEGER NOT NULL,
                PRIMARY KEY (board, partition, score, level, block)) WITHOUT ROWID
            """,
        };
        for (var level = 1; level <= Levels; level++)
        {
            var block = string.Create(CultureInfo.InvariantCulture, $"(({SequenceMask} - (sort_key & {SequenceMask})) >> {BitsPerLevel * level})");
            statements.Add(string.Create(CultureInfo.InvariantCulture,
                $"INSERT INTO tie_blocks (board, partition, score, level, block, players) SELECT board, partition, score, {level}, {block}, COUNT(*) FROM scores GROUP BY board, partition, score, {block}"));
        }

        return [.. statements];
    }

    private static long FirstSibling(long index) => index >> BitsPerLevel << BitsPerLevel;

    private static string Name(string prefix, int level) => prefix + level.ToString(CultureInfo.InvariantCulture);

    private static string BuildAheadSql()
    {
        var sql = new StringBuilder(
            """
            SELECT (SELECT COALESCE(SUM(players), 0) FROM score_counts WHERE board = $board AND partition = $partition AND score > $score)
                 + (SELECT COUNT(*) FROM scores WHERE board = $board AND partition = $partition AND sort_key > $key AND sort_key <= $ownBlockTop)
            """);
        for (var level = 1; level <= Levels; level++)
        {
            sql.Append(CultureInfo.InvariantCulture,
                $"\n     + (SELECT COALESCE(SUM(players), 0) FROM tie_blocks WHERE board = $board AND partition = $partition AND score = $score AND level = {level} AND block >= $from{level} AND block < $to{level})");
        }

        return sql.ToString();
    }

}
