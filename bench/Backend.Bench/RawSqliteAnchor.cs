using Microsoft.Data.Sqlite;

namespace Oskerfell.Backend.Bench;

/// <summary>
/// The anchor: the same three things a game asks of the board, written as the plainest SQL straight
/// against a copy of the benchmark's file, one connection per client with its statements prepared
/// once. Submit keeps a better score in one upsert per board, rank counts the rows ahead through the
/// board's order index, around-me reads the rows either side of the player's key. Nothing else is
/// kept up to date, so the anchor is the floor of what these requests cost on this file.
/// </summary>
internal sealed class RawSqliteAnchor : IDisposable
{
    private const long SequenceSpan = 1L << 40;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _begin;
    private readonly SqliteCommand _commit;
    private readonly SqliteCommand _submit;
    private readonly SqliteCommand _key;
    private readonly SqliteCommand _ahead;
    private readonly SqliteCommand _above;
    private readonly SqliteCommand _below;
    private static readonly object WriteLock = new();
    private static long _sequence = 1L << 32;

    public RawSqliteAnchor(string databasePath)
    {
        _connection = new SqliteConnection($"Data Source={databasePath};Pooling=False;Default Timeout=30");
        _connection.Open();
        using (var pragmas = _connection.CreateCommand())
        {
            pragmas.CommandText = "PRAGMA synchronous = NORMAL";
            pragmas.ExecuteNonQuery();
        }

        _begin = Prepare("BEGIN IMMEDIATE");
        _commit = Prepare("COMMIT");
        _submit = Prepare(
            """
            INSERT INTO scores (board, partition, player_id, score, sort_key, achieved_at) VALUES ($board, $partition, $player, $score, $key, 0)
            ON CONFLICT (board, partition, player_id) DO UPDATE SET score = excluded.score, sort_key = excluded.sort_key
            WHERE excluded.score > scores.score
            """, "$board", "$partition", "$player", "$score", "$key");
        _key = Prepare("SELECT sort_key FROM scores WHERE board = $board AND partition = $partition AND player_id = $player", "$board", "$partition", "$player");
        _ahead = Prepare("SELECT COUNT(*) FROM scores WHERE board = $board AND partition = $partition AND sort_key > $key", "$board", "$partition", "$key");
        _above = Prepare(
            "SELECT player_id, score FROM scores WHERE board = $board AND partition = $partition AND sort_key > $key ORDER BY sort_key ASC LIMIT $count",
            "$board", "$partition", "$key", "$count");
        _below = Prepare(
            "SELECT player_id, score FROM scores WHERE board = $board AND partition = $partition AND sort_key <= $key ORDER BY sort_key DESC LIMIT $count",
            "$board", "$partition", "$key", "$count");
    }

    public void Submit(string playerId, string country, int score)
    {
        var key = score * SequenceSpan + (SequenceSpan - 1 - Interlocked.Increment(ref _sequence));
        // Writers of the process take turns, as SQLite allows one at a time: far cheaper than its busy retries.
        lock (WriteLock)
        {
            _begin.ExecuteNonQuery();
            foreach (var (board, partition) in Boards(country))
            {
                _submit.Bind(board, partition, playerId, score, key).ExecuteNonQuery();
            }

            _commit.ExecuteNonQuery();
        }
    }

    /// <summary>The player's world and country ranks.</summary>
    public (long World, long Country) Ranks(string playerId, string country)
    {
        var ranks = new long[2];
        var i = 0;
        foreach (var (board, partition) in Boards(country))
        {
            var key = (long)_key.Bind(board, partition, playerId).ExecuteScalar()!;
            ranks[i++] = 1 + (long)_ahead.Bind(board, partition, key).ExecuteScalar()!;
        }

        return (ranks[0], ranks[1]);
    }

    /// <summary>Up to <paramref name="count"/> world rows round the player.</summary>
    public int Around(string playerId, int count)
    {
        var key = (long)_key.Bind("HIGH_SCORE", string.Empty, playerId).ExecuteScalar()!;
        return Rows(_above, key, (count - 1) / 2) + Rows(_below, key, count - (count - 1) / 2);
    }

    public void Dispose()
    {
        _begin.Dispose();
        _commit.Dispose();
        _submit.Dispose();
        _key.Dispose();
        _ahead.Dispose();
        _above.Dispose();
        _below.Dispose();
        _connection.Dispose();
    }

    private static (string, string)[] Boards(string country) => [("HIGH_SCORE", string.Empty), ("HIGH_SCORE_COUNTRY", country)];

    private int Rows(SqliteCommand command, long key, int count)
    {
        using var reader = command.Bind("HIGH_SCORE", string.Empty, key, count).ExecuteReader();
        var rows = 0;
        while (reader.Read())
        {
            rows++;
        }

        return rows;
    }

    private SqliteCommand Prepare(string sql, params string[] names) => RawCommands.Prepare(_connection, null, sql, names);
}
