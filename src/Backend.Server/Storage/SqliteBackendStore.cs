using Microsoft.Data.Sqlite;
using Oskerfell.Backend.Server.Leaderboards;

namespace Oskerfell.Backend.Server.Storage;

/// <summary>
/// The embedded store: one SQLite file in WAL mode, a pool of open connections with their statements
/// prepared, every value bound as a parameter. Reads run synchronously on the calling pool thread
/// (SQLite has no real async I/O); score submissions that arrive together commit in one batch.
/// </summary>
public sealed class SqliteBackendStore : IBackendStore, IReadinessProbe, IAsyncDisposable
{
    /// <summary>
    /// Callers append their own WHERE clause to this text. Columns are read by position, and
    /// FindEntry takes sort_key as column 5, so a new column belongs at the end.
    /// </summary>
    private const string RowSelect =
        "SELECT s.player_id, p.display_name, s.score, s.partition, s.achieved_at, s.sort_key FROM scores s JOIN players p ON p.id = s.player_id";

    private readonly string _connectionString;
    private readonly SqliteConnectionPool _pool;
    private readonly SqliteScoreQueue _scores;
    private readonly TimeProvider _time;

    /// <param name="time">The clock of what the store dates: players, scores, a country's change, push tokens.</param>
    public SqliteBackendStore(string databasePath, TimeProvider time)
    {
        _time = time;
        SqliteProcessSettings.Apply();
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // The store keeps its own connections open, with their prepared statements.
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
        _pool = new SqliteConnectionPool(_connectionString);
        _scores = new SqliteScoreQueue(_pool, ApplySubmission);
    }

    /// <summary>
    /// Runs synchronously and returns a completed task, so a failure is thrown straight from the
    /// call.
    /// </summary>
    public Task InitialiseAsync(CancellationToken cancel)
    {
        // The path is made absolute first, because a bare file name such as "app.db" has no
        // directory part of its own.
        var directory = Path.GetDirectoryName(Path.GetFullPath(new SqliteConnectionStringBuilder(_connectionString).DataSource));
        if (!string.IsNullOrEmpty(directory))
        {
            // Must come before Open, since SQLite can't create a file in a folder that doesn't
            // exist. An existing folder is left as it is.
            Directory.CreateDirectory(directory);
        }

        using var db = Open();
        SqliteSchema.Migrate(db.Connection);
        return Task.CompletedTask;
    }

    public string Name => "sqlite";

    public bool Essential => true;

    public Task<DependencyState> ProbeAsync(CancellationToken cancel)
    {
        try
        {
            using var db = Open();
            return Task.FromResult(db.Command("SELECT 1").ExecuteScalar() is 1L ? DependencyState.Up : DependencyState.Down);
        }
        catch (SqliteException)
        {
            return Task.FromResult(DependencyState.Down);
        }
    }

    public Task<PlayerRecord?> SignInDeviceAsync(string deviceId, string? country, bool mayCreate, CancellationToken cancel)
    {
        using var db = Open();
        db.BeginImmediate();
        PlayerRecord? player;
        using (var reader = db.Command("SELECT id, display_name, country FROM players WHERE device_id = $device", ("$device", deviceId)).ExecuteReader())
        {
            player = reader.Read()
                ? new PlayerRecord(reader.GetString(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2), false)
                : null;
        }

        if (player is null && !mayCreate)
        {
            return Task.FromResult<PlayerRecord?>(null);
        }

        if (player is null)
        {
            // No display name until the player chooses one.
            var id = RandomId.New();
            player = new PlayerRecord(id, string.Empty, country, true);
            db.Execute("INSERT INTO players (id, device_id, display_name, country, created_at) VALUES ($id, $device, $name, $country, $now)",
                ("$id", player.Id), ("$device", deviceId), ("$name", player.DisplayName), ("$country", country), ("$now", Now()));
        }
        else if (country is not null && country != player.Country && MayChangeCountry(db, player))
        {
            db.Execute("UPDATE players SET country = $country WHERE id = $id", ("$country", country), ("$id", player.Id));
            if (player.Country is { } left)
            {
                MoveBest(db, player.Id, LeaderboardNames.CountryBoard(left), LeaderboardNames.CountryBoard(country));
                player = player with { MovedFrom = left };
            }
            player = player with { Country = country };
        }

        db.Commit();
        return Task.FromResult<PlayerRecord?>(player);
    }

    /// <summary>
    /// A first country is always taken; a change only once in <see cref="CountryChanges.Interval"/>,
    /// and then noted. Inside the sign-in's transaction.
    /// </summary>
    private bool MayChangeCountry(SqliteSession db, PlayerRecord player)
    {
        if (player.Country is null) return true;
        var now = Now();
        var last = db.Command("SELECT changed_at FROM country_changes WHERE player_id = $player", ("$player", player.Id)).ExecuteScalar();
        if (last is long changedAt && now - changedAt < (long)CountryChanges.Interval.TotalMilliseconds) return false;
        db.Execute("INSERT INTO country_changes (player_id, changed_at) VALUES ($player, $now) ON CONFLICT (player_id) DO UPDATE SET changed_at = excluded.changed_at",
            ("$player", player.Id), ("$now", now));
        return true;
    }

    /// <summary>Takes the player's row off <paramref name="from"/> and files its score on <paramref name="to"/>.</summary>
    private void MoveBest(SqliteSession db, string playerId, BoardPartition from, BoardPartition to)
    {
        long score, sortKey;
        using (var row = db.Command("SELECT score, sort_key FROM scores WHERE board = $board AND partition = $partition AND player_id = $player",
            ("$board", from.Board), ("$partition", from.Partition), ("$player", playerId)).ExecuteReader())
        {
            if (!row.Read()) return;
            (score, sortKey) = (row.GetInt64(0), row.GetInt64(1));
        }

        db.Execute("DELETE FROM scores WHERE board = $board AND partition = $partition AND player_id = $player",
            ("$board", from.Board), ("$partition", from.Partition), ("$player", playerId));
        db.Execute("UPDATE score_counts SET players = players - 1 WHERE board = $board AND partition = $partition AND score = $score",
            ("$board", from.Board), ("$partition", from.Partition), ("$score", score));
        SqliteTieBlocks.Change(db, from, score, sortKey, -1);
        ApplySubmission(db, playerId, [to], (int)score);
    }

    public Task<PlayerRecord?> GetPlayerAsync(string playerId, CancellationToken cancel)
    {
        using var db = Open();
        using var reader = db.Command("SELECT id, display_name, country FROM players WHERE id = $id", ("$id", playerId)).ExecuteReader();
        var player = reader.Read()
            ? new PlayerRecord(reader.GetString(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2), false)
            : null;
        return Task.FromResult(player);
    }

    /// <summary>
    /// An unknown id updates no rows, and the read that follows then returns null.
    /// </summary>
    public Task<PlayerRecord?> SetDisplayNameAsync(string playerId, string displayName, CancellationToken cancel)
    {
        // The block gives the session back before GetPlayerAsync rents its own, so the call never
        // holds two at once, and the read comes after the commit.
        using (var db = Open())
        {
            db.BeginImmediate();
            db.Execute("UPDATE players SET display_name = $name WHERE id = $id", ("$name", displayName), ("$id", playerId));
            db.Commit();
        }

        return GetPlayerAsync(playerId, cancel);
    }

    public Task<bool> SubmitScoreAsync(string playerId, IReadOnlyList<BoardPartition> boards, int score, CancellationToken cancel) =>
        _scores.SubmitAsync(playerId, boards, score, cancel);

    /// <summary>Keeps <paramref name="score"/> where it beats the player's best, inside the writer's open transaction.</summary>
    private bool ApplySubmission(SqliteSession db, string playerId, IReadOnlyList<BoardPartition> boards, int score)
    {
        var sequence = (long)db.Command("UPDATE counters SET value = value + 1 WHERE name = 'score_sequence' RETURNING value").ExecuteScalar()!;
        var sortKey = SqliteTieBlocks.SortKey(score, sequence);
        var improved = false;
        foreach (var board in boards)
        {
            long? best = null;
            long bestKey = 0;
            using (var current = db.Command("SELECT score, sort_key FROM scores WHERE board = $board AND partition = $partition AND player_id = $player",
                ("$board", board.Board), ("$partition", board.Partition), ("$player", playerId)).ExecuteReader())
            {
                if (current.Read())
                {
                    best = current.GetInt64(0);
                    bestKey = current.GetInt64(1);
                }
            }

            if (best >= score)
            {
                continue;
            }

            improved = true;
            db.Execute(
                """
                INSERT INTO scores (board, partition, player_id, score, sort_key, achieved_at)
                VALUES ($board, $partition, $player, $score, $key, $now)
                ON CONFLICT (board, partition, player_id) DO UPDATE
                SET score = excluded.score, sort_key = excluded.sort_key, achieved_at = excluded.achieved_at
                """,
                ("$board", board.Board), ("$partition", board.Partition), ("$player", playerId), ("$score", score), ("$key", sortKey), ("$now", Now()));
            if (best is { } previous)
            {
                db.Execute("UPDATE score_counts SET players = players - 1 WHERE board = $board AND partition = $partition AND score = $score",
                    ("$board", board.Board), ("$partition", board.Partition), ("$score", previous));
                SqliteTieBlocks.Change(db, board, previous, bestKey, -1);
            }

            db.Execute(
                """
                INSERT INTO score_counts (board, partition, score, players) VALUES ($board, $partition, $score, 1)
                ON CONFLICT (board, partition, score) DO UPDATE SET players = players + 1
                """,
                ("$board", board.Board), ("$partition", board.Partition), ("$score", score));
            SqliteTieBlocks.Change(db, board, score, sortKey, 1);
        }

        return improved;
    }

    public Task<string> ClaimRecordAsync(string recordKey, string playerId, int score, byte[] record, CancellationToken cancel)
    {
        using var db = Open();
        db.BeginImmediate();
        db.Execute("INSERT OR IGNORE INTO filed_records (record_key, player_id, score, filed_at) VALUES ($key, $player, $score, $now)",
            ("$key", recordKey), ("$player", playerId), ("$score", score), ("$now", Now()));
        var holder = (string)db.Command("SELECT player_id FROM filed_records WHERE record_key = $key", ("$key", recordKey)).ExecuteScalar()!;
        // A game its own player filed before records were kept gets its record when it is filed again.
        if (holder == playerId)
            db.Execute("INSERT OR IGNORE INTO filed_record_texts (record_key, record) VALUES ($key, $record)", ("$key", recordKey), ("$record", record));
        db.Commit();
        return Task.FromResult(holder);
    }

    public Task<(string PlayerId, int Score)?> FindFiledRecordAsync(string recordKey, CancellationToken cancel)
    {
        using var db = Open();
        using var reader = db.Command("SELECT player_id, score FROM filed_records WHERE record_key = $key", ("$key", recordKey)).ExecuteReader();
        return Task.FromResult<(string, int)?>(reader.Read() ? (reader.GetString(0), reader.GetInt32(1)) : null);
    }

    public Task<byte[]?> FindFirstRecordAsync(string playerId, int score, CancellationToken cancel)
    {
        using var db = Open();
        var record = db.Command(
            """
            SELECT t.record FROM filed_records f JOIN filed_record_texts t ON t.record_key = f.record_key
            WHERE f.player_id = $player AND f.score = $score
            ORDER BY f.filed_at, f.record_key LIMIT 1
            """,
            ("$player", playerId), ("$score", score)).ExecuteScalar();
        return Task.FromResult(record as byte[]);
    }

    public Task KeepRefusedAsync(RefusedSubmission refused, CancellationToken cancel)
    {
        using var db = Open();
        db.BeginImmediate();
        db.Execute(
            "INSERT INTO refused_submissions (player_id, code, reason, claimed_score, record, refused_at) VALUES ($player, $code, $reason, $claimed, $record, $at)",
            ("$player", refused.PlayerId), ("$code", refused.Code), ("$reason", refused.Reason), ("$claimed", refused.ClaimedScore),
            ("$record", refused.Record), ("$at", refused.RefusedAt.ToUnixTimeMilliseconds()));
        db.Commit();
        return Task.CompletedTask;
    }

    public Task<IReadOnlyList<RefusedSubmission>> GetRefusedAsync(int count, CancellationToken cancel)
    {
        using var db = Open();
        var refused = new List<RefusedSubmission>();
        using var reader = db.Command(
            "SELECT player_id, code, reason, claimed_score, record, refused_at FROM refused_submissions ORDER BY id DESC LIMIT $count", ("$count", count)).ExecuteReader();
        while (reader.Read())
        {
            refused.Add(new RefusedSubmission(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3),
                reader.IsDBNull(4) ? null : (byte[])reader.GetValue(4), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(5))));
        }

        return Task.FromResult<IReadOnlyList<RefusedSubmission>>(refused);
    }

    public Task<LeaderboardEntry?> GetEntryAsync(BoardPartition board, string playerId, CancellationToken cancel)
    {
        using var db = Open();
        return Task.FromResult(FindEntry(db, board, playerId)?.Entry);
    }

    public Task<IReadOnlyList<LeaderboardEntry>> GetRowsFromRankAsync(BoardPartition board, long firstRank, int count, CancellationToken cancel)
    {
        using var db = Open();
        return Task.FromResult<IReadOnlyList<LeaderboardEntry>>(ReadRowsFromRank(db, board, firstRank, count));
    }

    /// <summary>
    /// Returns up to count rows in rank order with the player near the middle, or the top of the
    /// board if the player has no score there.
    /// </summary>
    public Task<IReadOnlyList<LeaderboardEntry>> GetAroundAsync(BoardPartition board, string playerId, int count, CancellationToken cancel)
    {
        using var db = Open();
        if (FindEntry(db, board, playerId) is not { } me)
        {
            return Task.FromResult<IReadOnlyList<LeaderboardEntry>>(ReadRowsFromRank(db, board, 1, count));
        }

        var rank = me.Entry.Rank;
        // Rows above are limited by how many exist: the leader has none. With count 5 and rank 10,
        // this asks for 2 above, leaving 3 for the player and those below.
        var wantAbove = (int)Math.Min((count - 1) / 2, rank - 1);
        // The comparison includes the player's own key, so the first row here is the player, at
        // exactly this rank.
        var atOrBelow = ReadRows(db, board, "s.sort_key <= $key ORDER BY s.sort_key DESC", me.SortKey, count - wantAbove, rank, 1);
        // Near the bottom there are fewer rows below: show more above instead.
        wantAbove = (int)Math.Min(rank - 1, count - atOrBelow.Count);
        // Ascending order picks the nearest rows above first, with ranks counting down from rank -
        // 1. If rank 10 is second to last on a board of 11, only 2 rows came back before, so this
        // reads ranks 9, 8 and 7, and reversing gives 7 to 11.
        var above = ReadRows(db, board, "s.sort_key > $key ORDER BY s.sort_key ASC", me.SortKey, wantAbove, rank - 1, -1);
        above.Reverse();
        above.AddRange(atOrBelow);
        return Task.FromResult<IReadOnlyList<LeaderboardEntry>>(above);
    }

    public Task<IReadOnlyList<LeaderboardEntry>> GetLastAsync(BoardPartition board, int count, CancellationToken cancel)
    {
        using var db = Open();
        // SUM over no rows is null, so COALESCE turns an empty board into 0.
        var total = db.Command("SELECT COALESCE(SUM(players), 0) FROM score_counts WHERE board = $board AND partition = $partition",
            ("$board", board.Board), ("$partition", board.Partition));
        // Reads from the worst row upwards, numbering down from the total: with 50 players and
        // count 3 the ranks are 50, 49, 48, then reversed. The condition is always true and
        // doesn't use the key, so 0 has no effect.
        var rows = ReadRows(db, board, "1 = 1 ORDER BY s.sort_key ASC", 0, count, (long)total.ExecuteScalar()!, -1);
        rows.Reverse();
        return Task.FromResult<IReadOnlyList<LeaderboardEntry>>(rows);
    }

    public Task AddPushTokenAsync(string token, CancellationToken cancel)
    {
        using var db = Open();
        db.BeginImmediate();
        // A token that is already stored keeps its first issue time.
        db.Execute("INSERT OR IGNORE INTO push_tokens (token, issued_at) VALUES ($token, $now)", ("$token", token), ("$now", Now()));
        db.Commit();
        return Task.CompletedTask;
    }

    public Task<int> RemoveUnclaimedPushTokensAsync(DateTimeOffset issuedBefore, CancellationToken cancel)
    {
        using var db = Open();
        db.BeginImmediate();
        // Tokens with a registration stay whatever their age. Both sides of the comparison are
        // Unix milliseconds, as written by Now.
        var removed = db.Execute(
            "DELETE FROM push_tokens WHERE issued_at < $before AND NOT EXISTS (SELECT 1 FROM push_registrations r WHERE r.token = push_tokens.token)",
            ("$before", issuedBefore.ToUnixTimeMilliseconds()));
        db.Commit();
        return Task.FromResult(removed);
    }

    public Task<bool> PushTokenExistsAsync(string token, CancellationToken cancel)
    {
        using var db = Open();
        return Task.FromResult(TokenExists(db, token));
    }

    /// <summary>
    /// Ties an issued token to a player. Repeating the call for the same player returns the
    /// existing registration id; the id is null for the other outcomes.
    /// </summary>
    public Task<(PushOutcome Outcome, string? RegistrationId)> RegisterPushAsync(string playerId, string token, string deviceOS, CancellationToken cancel)
    {
        using var db = Open();
        db.BeginImmediate();
        if (!TokenExists(db, token))
        {
            return Task.FromResult<(PushOutcome, string?)>((PushOutcome.UnknownToken, null));
        }

        using (var reader = db.Command("SELECT id, player_id FROM push_registrations WHERE token = $token", ("$token", token)).ExecuteReader())
        {
            if (reader.Read())
            {
                // A token has at most one owner, so a found row settles the result without a
                // write.
                var outcome = reader.GetString(1) == playerId ? PushOutcome.Done : PushOutcome.OtherPlayer;
                return Task.FromResult<(PushOutcome, string?)>((outcome, outcome == PushOutcome.Done ? reader.GetString(0) : null));
            }
        }

        var id = RandomId.New();
        db.Execute("INSERT INTO push_registrations (id, player_id, token, device_os, created_at) VALUES ($id, $player, $token, $os, $now)",
            ("$id", id), ("$player", playerId), ("$token", token), ("$os", deviceOS), ("$now", Now()));
        db.Commit();
        return Task.FromResult<(PushOutcome, string?)>((PushOutcome.Done, id));
    }

    public Task<PushOutcome> RemovePushRegistrationAsync(string playerId, string registrationId, CancellationToken cancel)
    {
        using var db = Open();
        db.BeginImmediate();
        // A missing registration counts as done, so removal can be repeated. When the owner
        // matches, neither case applies and control goes on to the delete.
        switch (db.Command("SELECT player_id FROM push_registrations WHERE id = $id", ("$id", registrationId)).ExecuteScalar())
        {
            case null:
                return Task.FromResult(PushOutcome.Done);
            case string ownerId when ownerId != playerId:
                return Task.FromResult(PushOutcome.OtherPlayer);
        }

        db.Execute("DELETE FROM push_registrations WHERE id = $id AND player_id = $player", ("$id", registrationId), ("$player", playerId));
        db.Commit();
        return Task.FromResult(PushOutcome.Done);
    }

    public Task<IReadOnlyList<string>> GetPushTokensAsync(string playerId, CancellationToken cancel)
    {
        using var db = Open();
        using var reader = db.Command("SELECT token FROM push_registrations WHERE player_id = $player ORDER BY created_at", ("$player", playerId)).ExecuteReader();
        var tokens = new List<string>();
        while (reader.Read())
        {
            tokens.Add(reader.GetString(0));
        }

        return Task.FromResult<IReadOnlyList<string>>(tokens);
    }

    /// <summary>
    /// Reads the player's row and then counts the rows ahead of it; null means no score on this
    /// board. The sort key is returned as well, so GetAroundAsync can read the neighbours from it.
    /// </summary>
    private (LeaderboardEntry Entry, long SortKey)? FindEntry(SqliteSession db, BoardPartition board, string playerId)
    {
        LeaderboardEntry entry;
        long sortKey;
        using (var reader = db.Command(
            RowSelect + " WHERE s.board = $board AND s.partition = $partition AND s.player_id = $player",
            ("$board", board.Board), ("$partition", board.Partition), ("$player", playerId)).ExecuteReader())
        {
            if (!reader.Read())
            {
                return null;
            }

            // The rank isn't known yet, so 0 is passed and then replaced in the returned copy.
            entry = EntryColumns.Read(reader, 0);
            sortKey = reader.GetInt64(5);
        }

        // Rows ahead: everyone with a higher score, plus those who reached the same score first.
        var ahead = (long)db.Command(SqliteTieBlocks.AheadSql, SqliteTieBlocks.AheadParameters(board, entry.Score, sortKey)).ExecuteScalar()!;
        return (entry with { Rank = 1 + ahead }, sortKey);
    }

    private static List<LeaderboardEntry> ReadRowsFromRank(SqliteSession db, BoardPartition board, long firstRank, int count)
    {
        // Ranks start at 1 and offsets at 0: firstRank 11 with count 10 skips 10 rows and returns
        // ranks 11 to 20.
        var command = db.Command(
            RowSelect + " WHERE s.board = $board AND s.partition = $partition ORDER BY s.sort_key DESC LIMIT $count OFFSET $offset",
            ("$board", board.Board), ("$partition", board.Partition), ("$count", count), ("$offset", firstRank - 1));
        return ReadAll(command, firstRank, 1);
    }

    /// <summary>Rows matching <paramref name="condition"/> (which names $key and its order), ranked from <paramref name="firstRank"/> by <paramref name="step"/>.</summary>
    private static List<LeaderboardEntry> ReadRows(SqliteSession db, BoardPartition board, string condition, long key, int count, long firstRank, int step)
    {
        // GetAroundAsync asks for 0 rows above the leader, which needs no query. A negative count
        // must not get through either, since SQLite reads a negative LIMIT as no limit.
        if (count <= 0)
        {
            return [];
        }

        // The condition becomes part of the SQL text, so pass only fixed text written in this
        // class; values go through the parameters.
        var command = db.Command(
            RowSelect + " WHERE s.board = $board AND s.partition = $partition AND " + condition + " LIMIT $count",
            ("$board", board.Board), ("$partition", board.Partition), ("$key", key), ("$count", count));
        return ReadAll(command, firstRank, step);
    }

    private static List<LeaderboardEntry> ReadAll(SqliteCommand command, long firstRank, int step)
    {
        var rows = new List<LeaderboardEntry>();
        using var reader = command.ExecuteReader();
        // Ranks come from a row's position, not from its data, so the query's order must match the
        // step: 1 for best first, -1 for worst first.
        for (var rank = firstRank; reader.Read(); rank += step)
        {
            rows.Add(EntryColumns.Read(reader, rank));
        }

        return rows;
    }

    private static bool TokenExists(SqliteSession db, string token)
    {
        return db.Command("SELECT 1 FROM push_tokens WHERE token = $token", ("$token", token)).ExecuteScalar() is not null;
    }

    /// <summary>
    /// The caller owns the rented session and must dispose it, as the using statements here do.
    /// </summary>
    private SqliteSession Open() => _pool.Rent();

    /// <summary>Commits the submissions still queued, then closes the connections.</summary>
    public ValueTask DisposeAsync()
    {
        // The queue goes first because its remaining commits still need connections from the pool.
        _scores.Dispose();
        _pool.Dispose();
        return ValueTask.CompletedTask;
    }

    private long Now() => _time.GetUtcNow().ToUnixTimeMilliseconds();
}
