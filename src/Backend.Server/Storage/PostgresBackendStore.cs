using System.Runtime.CompilerServices;
using Npgsql;
using NpgsqlTypes;
using Oskerfell.Backend.Server.Leaderboards;

namespace Oskerfell.Backend.Server.Storage;

/// <summary>
/// The shared store: one PostgreSQL database for any number of service instances, through a
/// pooled data source; every value is a bound parameter. Rank queries count index entries, so
/// they grow with the board; <see cref="Ranks.RedisRankedStore"/> answers them in O(log n) in front of it.
/// </summary>
public sealed class PostgresBackendStore : IBackendStore, IReadinessProbe, IAsyncDisposable
{
    private const string RowSelect =
        "SELECT s.player_id, p.display_name, s.score, s.partition, s.achieved_at, s.sort_key FROM scores s JOIN players p ON p.id = s.player_id";

    // Copies of whole boards and sweeps run in the background, not in a request, and may take long on a large board.
    private const int BackgroundTimeoutSeconds = 600;

    private readonly NpgsqlDataSource _dataSource;
    private readonly TimeProvider _time;

    /// <param name="time">The clock of what the store dates: players, scores, a country's change, push tokens.</param>
    public PostgresBackendStore(string connectionString, TimeProvider time)
    {
        _time = time;
        _dataSource = NpgsqlDataSource.Create(connectionString);
    }

    public string Name => "postgres";

    public bool Essential => true;

    public Task InitialiseAsync(CancellationToken cancel) => PostgresSchema.MigrateAsync(_dataSource, cancel);

    public async Task<DependencyState> ProbeAsync(CancellationToken cancel)
    {
        try
        {
            await using var command = _dataSource.CreateCommand("SELECT 1");
            return await command.ExecuteScalarAsync(cancel) is 1 ? DependencyState.Up : DependencyState.Down;
        }
        catch (Exception exception) when (exception is NpgsqlException or TimeoutException or InvalidOperationException)
        {
            return DependencyState.Down;
        }
    }

    public async Task<PlayerRecord?> SignInDeviceAsync(string deviceId, string? country, bool mayCreate, CancellationToken cancel)
    {
        if (mayCreate)
        {
            var id = RandomId.New();
            // No display name until the player chooses one.
            var name = string.Empty;
            await using var insert = Command(
                """
                INSERT INTO players (id, device_id, display_name, country, created_at) VALUES (@id, @device, @name, @country, @now)
                ON CONFLICT (device_id) DO NOTHING
                """,
                ("id", id), ("device", deviceId), ("name", name), ("country", country), ("now", Now()));
            if (await insert.ExecuteNonQueryAsync(cancel) == 1)
            {
                return new PlayerRecord(id, name, country, true);
            }
        }

        // Known device: a first reported country is taken at once (written only when there was none,
        // so a sign-in is a read); the player comes back as it now stands.
        PlayerRecord? player;
        await using (var update = Command(
            """
            WITH changed AS (
                UPDATE players SET country = @country
                WHERE device_id = @device AND @country IS NOT NULL AND country IS NULL
                RETURNING id, display_name, country)
            SELECT id, display_name, country FROM changed
            UNION ALL
            SELECT id, display_name, country FROM players WHERE device_id = @device AND NOT EXISTS (SELECT 1 FROM changed)
            """,
            ("country", country), ("device", deviceId)))
        await using (var reader = await update.ExecuteReaderAsync(cancel))
        {
            player = await reader.ReadAsync(cancel)
                ? new PlayerRecord(reader.GetString(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2), false)
                : null;
        }

        return player is { Country: { } stored } && country is not null && country != stored
            ? await ChangeCountryAsync(player, country, cancel)
            : player;
    }

    /// <summary>
    /// Moves the player to <paramref name="country"/> unless they changed country within
    /// <see cref="CountryChanges.Interval"/>: in one statement the change is noted and the player's best
    /// leaves the old country's board for the new one's.
    /// </summary>
    private async Task<PlayerRecord> ChangeCountryAsync(PlayerRecord player, string country, CancellationToken cancel)
    {
        var from = LeaderboardNames.CountryBoard(player.Country!);
        var to = LeaderboardNames.CountryBoard(country);
        await using var command = Command(
            """
            WITH allowed AS (
                INSERT INTO country_changes (player_id, changed_at) VALUES (@player, @now)
                ON CONFLICT (player_id) DO UPDATE SET changed_at = excluded.changed_at
                WHERE country_changes.changed_at <= @now - @interval
                RETURNING player_id),
            moved_player AS (
                UPDATE players SET country = @country WHERE id = @player AND EXISTS (SELECT 1 FROM allowed) RETURNING id),
            left_board AS (
                DELETE FROM scores WHERE board = @board AND partition = @from AND player_id = @player AND EXISTS (SELECT 1 FROM allowed)
                RETURNING score, achieved_at),
            arrival AS (SELECT nextval('score_sequence') AS sequence),
            joined AS (
                INSERT INTO scores (board, partition, player_id, score, sort_key, achieved_at)
                SELECT @board, @to, @player, l.score, ((l.score::bigint + 1) * @span) - 1 - arrival.sequence, l.achieved_at
                FROM left_board l, arrival
                ON CONFLICT (board, partition, player_id) DO UPDATE
                SET score = excluded.score, sort_key = excluded.sort_key, achieved_at = excluded.achieved_at
                WHERE scores.score < excluded.score
                RETURNING 1)
            SELECT EXISTS (SELECT 1 FROM moved_player), (SELECT count(*) FROM joined)
            """,
            ("player", player.Id), ("now", Now()), ("interval", (long)CountryChanges.Interval.TotalMilliseconds), ("country", country),
            ("board", from.Board), ("from", from.Partition), ("to", to.Partition), ("span", SortKey.SequenceSpan));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        await reader.ReadAsync(cancel);
        return reader.GetBoolean(0) ? player with { Country = country, MovedFrom = player.Country } : player;
    }

    public async Task<PlayerRecord?> GetPlayerAsync(string playerId, CancellationToken cancel)
    {
        await using var command = Command("SELECT id, display_name, country FROM players WHERE id = @id", ("id", playerId));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        return await reader.ReadAsync(cancel)
            ? new PlayerRecord(reader.GetString(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2), false)
            : null;
    }

    public async Task<PlayerRecord?> SetDisplayNameAsync(string playerId, string displayName, CancellationToken cancel)
    {
        await using var command = Command(
            "UPDATE players SET display_name = @name WHERE id = @id RETURNING id, display_name, country",
            ("name", displayName), ("id", playerId));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        return await reader.ReadAsync(cancel)
            ? new PlayerRecord(reader.GetString(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2), false)
            : null;
    }

    public async Task<bool> SubmitScoreAsync(string playerId, IReadOnlyList<BoardPartition> boards, int score, CancellationToken cancel) =>
        (await SubmitScoreRowsAsync(playerId, boards, score, cancel)).Count > 0;

    /// <summary>
    /// Keeps the score on each board where it beats the player's best, in one statement (so one
    /// transaction), and returns the rows it improved. The upsert compares against the row as
    /// committed at that moment, under its row lock, so a concurrent better score is never lowered.
    /// </summary>
    public async Task<IReadOnlyList<BoardRow>> SubmitScoreRowsAsync(string playerId, IReadOnlyList<BoardPartition> boards, int score, CancellationToken cancel)
    {
        await using var command = Command(
            """
            WITH arrival AS (SELECT nextval('score_sequence') AS sequence),
            improved AS (
                INSERT INTO scores (board, partition, player_id, score, sort_key, achieved_at)
                SELECT b.board, b.partition, @player, @score, @scoreFloor + (@span - 1 - arrival.sequence), @now
                FROM arrival, unnest(@boards, @partitions) AS b(board, partition)
                ON CONFLICT (board, partition, player_id) DO UPDATE
                SET score = excluded.score, sort_key = excluded.sort_key, achieved_at = excluded.achieved_at
                WHERE scores.score < excluded.score
                RETURNING board, partition, sort_key, achieved_at)
            SELECT i.board, i.partition, p.display_name, i.sort_key, i.achieved_at
            FROM improved i JOIN players p ON p.id = @player
            """,
            ("player", playerId), ("score", score), ("scoreFloor", SortKey.Floor(score)), ("span", SortKey.SequenceSpan), ("now", Now()),
            ("boards", boards.Select(b => b.Board).ToArray()), ("partitions", boards.Select(b => b.Partition).ToArray()));
        var rows = new List<BoardRow>();
        await using var reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
        {
            rows.Add(new BoardRow(new BoardPartition(reader.GetString(0), reader.GetString(1)), playerId, reader.GetString(2), reader.GetInt64(3),
                DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(4))));
        }

        return rows;
    }

    /// <summary>Every row of a board, in no particular order, read as one consistent snapshot; for the background copy into Redis, so not held to a request's time-out.</summary>
    public async IAsyncEnumerable<BoardRow> ReadBoardAsync(BoardPartition board, [EnumeratorCancellation] CancellationToken cancel)
    {
        await using var command = Command(
            "SELECT s.player_id, p.display_name, s.sort_key, s.achieved_at FROM scores s JOIN players p ON p.id = s.player_id WHERE s.board = @board AND s.partition = @partition",
            ("board", board.Board), ("partition", board.Partition));
        command.CommandTimeout = BackgroundTimeoutSeconds;
        await using var reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
        {
            yield return new BoardRow(board, reader.GetString(0), reader.GetString(1), reader.GetInt64(2), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(3)));
        }
    }

    /// <summary>The player's current row on a board, without its rank (cheap: one primary-key read).</summary>
    public async Task<BoardRow?> GetBoardRowAsync(BoardPartition board, string playerId, CancellationToken cancel)
    {
        await using var command = Command(
            "SELECT p.display_name, s.sort_key, s.achieved_at FROM scores s JOIN players p ON p.id = s.player_id WHERE s.board = @board AND s.partition = @partition AND s.player_id = @player",
            ("board", board.Board), ("partition", board.Partition), ("player", playerId));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        return await reader.ReadAsync(cancel)
            ? new BoardRow(board, playerId, reader.GetString(0), reader.GetInt64(1), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(2)))
            : null;
    }

    public async Task<string> ClaimRecordAsync(string recordKey, string playerId, int score, byte[] record, CancellationToken cancel)
    {
        // The insert names the player unless the key is taken; then the holder is read in the same
        // statement. A game its own player filed before records were kept gets its record now.
        await using var command = Command(
            """
            WITH claimed AS (
                INSERT INTO filed_records (record_key, player_id, score, filed_at, record) VALUES (@key, @player, @score, @now, @record)
                ON CONFLICT (record_key) DO UPDATE SET record = excluded.record
                WHERE filed_records.player_id = excluded.player_id AND filed_records.record IS NULL
                RETURNING player_id)
            SELECT player_id FROM claimed UNION ALL SELECT player_id FROM filed_records WHERE record_key = @key LIMIT 1
            """,
            ("key", recordKey), ("player", playerId), ("score", score), ("now", Now()));
        command.Parameters.Add(new NpgsqlParameter("record", NpgsqlDbType.Bytea) { Value = record });
        return (string)(await command.ExecuteScalarAsync(cancel))!;
    }

    public async Task<byte[]?> FindFirstRecordAsync(string playerId, int score, CancellationToken cancel)
    {
        await using var command = Command(
            """
            SELECT record FROM filed_records WHERE player_id = @player AND score = @score AND record IS NOT NULL
            ORDER BY filed_at, record_key LIMIT 1
            """,
            ("player", playerId), ("score", score));
        return await command.ExecuteScalarAsync(cancel) as byte[];
    }

    public async Task<(string PlayerId, int Score)?> FindFiledRecordAsync(string recordKey, CancellationToken cancel)
    {
        await using var command = Command("SELECT player_id, score FROM filed_records WHERE record_key = @key", ("key", recordKey));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        return await reader.ReadAsync(cancel) ? (reader.GetString(0), reader.GetInt32(1)) : null;
    }

    public async Task KeepRefusedAsync(RefusedSubmission refused, CancellationToken cancel)
    {
        await using var command = Command(
            "INSERT INTO refused_submissions (player_id, code, reason, claimed_score, record, refused_at) VALUES (@player, @code, @reason, @claimed, @record, @at)",
            ("player", refused.PlayerId), ("code", refused.Code), ("reason", refused.Reason), ("claimed", refused.ClaimedScore),
            ("at", refused.RefusedAt.ToUnixTimeMilliseconds()));
        command.Parameters.Add(new NpgsqlParameter("record", NpgsqlDbType.Bytea) { Value = (object?)refused.Record ?? DBNull.Value });
        await command.ExecuteNonQueryAsync(cancel);
    }

    public async Task<IReadOnlyList<RefusedSubmission>> GetRefusedAsync(int count, CancellationToken cancel)
    {
        await using var command = Command(
            "SELECT player_id, code, reason, claimed_score, record, refused_at FROM refused_submissions ORDER BY id DESC LIMIT @count", ("count", count));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var refused = new List<RefusedSubmission>();
        while (await reader.ReadAsync(cancel))
        {
            refused.Add(new RefusedSubmission(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3),
                reader.IsDBNull(4) ? null : (byte[])reader.GetValue(4), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(5))));
        }

        return refused;
    }

    public async Task<LeaderboardEntry?> GetEntryAsync(BoardPartition board, string playerId, CancellationToken cancel) =>
        (await FindEntryAsync(board, playerId, cancel))?.Entry;

    public async Task<IReadOnlyList<LeaderboardEntry>> GetRowsFromRankAsync(BoardPartition board, long firstRank, int count, CancellationToken cancel) =>
        await ReadRowsAsync(RowSelect + " WHERE s.board = @board AND s.partition = @partition ORDER BY s.sort_key DESC LIMIT @count OFFSET @offset",
            board, firstRank, 1, cancel, ("count", count), ("offset", firstRank - 1));

    public async Task<IReadOnlyList<LeaderboardEntry>> GetAroundAsync(BoardPartition board, string playerId, int count, CancellationToken cancel)
    {
        if (await FindEntryAsync(board, playerId, cancel) is not { } me)
        {
            return await GetRowsFromRankAsync(board, 1, count, cancel);
        }

        var rank = me.Entry.Rank;
        var wantAbove = (int)Math.Min((count - 1) / 2, rank - 1);
        var atOrBelow = await ReadRowsAsync(RowSelect + " WHERE s.board = @board AND s.partition = @partition AND s.sort_key <= @key ORDER BY s.sort_key DESC LIMIT @count",
            board, rank, 1, cancel, ("key", me.SortKey), ("count", count - wantAbove));
        // Near the bottom there are fewer rows below: show more above instead.
        wantAbove = (int)Math.Min(rank - 1, count - atOrBelow.Count);
        var above = wantAbove == 0
            ? []
            : await ReadRowsAsync(RowSelect + " WHERE s.board = @board AND s.partition = @partition AND s.sort_key > @key ORDER BY s.sort_key ASC LIMIT @count",
                board, rank - 1, -1, cancel, ("key", me.SortKey), ("count", wantAbove));
        return [.. above.AsEnumerable().Reverse(), .. atOrBelow];
    }

    public async Task<IReadOnlyList<LeaderboardEntry>> GetLastAsync(BoardPartition board, int count, CancellationToken cancel)
    {
        long total;
        await using (var command = Command("SELECT COUNT(*) FROM scores WHERE board = @board AND partition = @partition", ("board", board.Board), ("partition", board.Partition)))
        {
            total = (long)(await command.ExecuteScalarAsync(cancel))!;
        }

        var rows = await ReadRowsAsync(RowSelect + " WHERE s.board = @board AND s.partition = @partition ORDER BY s.sort_key ASC LIMIT @count",
            board, total, -1, cancel, ("count", count));
        return [.. rows.AsEnumerable().Reverse()];
    }

    public async Task AddPushTokenAsync(string token, CancellationToken cancel)
    {
        await using var command = Command("INSERT INTO push_tokens (token, issued_at) VALUES (@token, @now) ON CONFLICT DO NOTHING", ("token", token), ("now", Now()));
        await command.ExecuteNonQueryAsync(cancel);
    }

    public async Task<int> RemoveUnclaimedPushTokensAsync(DateTimeOffset issuedBefore, CancellationToken cancel)
    {
        await using var command = Command(
            "DELETE FROM push_tokens t WHERE t.issued_at < @before AND NOT EXISTS (SELECT 1 FROM push_registrations r WHERE r.token = t.token)",
            ("before", issuedBefore.ToUnixTimeMilliseconds()));
        command.CommandTimeout = BackgroundTimeoutSeconds;
        return await command.ExecuteNonQueryAsync(cancel);
    }

    public async Task<bool> PushTokenExistsAsync(string token, CancellationToken cancel)
    {
        await using var command = Command("SELECT 1 FROM push_tokens WHERE token = @token", ("token", token));
        return await command.ExecuteScalarAsync(cancel) is not null;
    }

    public async Task<(PushOutcome Outcome, string? RegistrationId)> RegisterPushAsync(string playerId, string token, string deviceOS, CancellationToken cancel)
    {
        if (!await PushTokenExistsAsync(token, cancel))
        {
            return (PushOutcome.UnknownToken, null);
        }

        var id = RandomId.New();
        await using (var insert = Command(
            "INSERT INTO push_registrations (id, player_id, token, device_os, created_at) VALUES (@id, @player, @token, @os, @now) ON CONFLICT (token) DO NOTHING",
            ("id", id), ("player", playerId), ("token", token), ("os", deviceOS), ("now", Now())))
        {
            if (await insert.ExecuteNonQueryAsync(cancel) == 1)
            {
                return (PushOutcome.Done, id);
            }
        }

        // Registered already (perhaps a moment ago by a racing request): the statement below sees the committed row.
        await using var find = Command("SELECT id, player_id FROM push_registrations WHERE token = @token", ("token", token));
        await using var reader = await find.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel))
        {
            throw new InvalidOperationException("A push registration vanished while it was being made.");
        }

        return reader.GetString(1) == playerId ? (PushOutcome.Done, reader.GetString(0)) : (PushOutcome.OtherPlayer, null);
    }

    public async Task<PushOutcome> RemovePushRegistrationAsync(string playerId, string registrationId, CancellationToken cancel)
    {
        await using var command = Command(
            """
            WITH removed AS (DELETE FROM push_registrations WHERE id = @id AND player_id = @player RETURNING 1)
            SELECT EXISTS (SELECT 1 FROM removed), EXISTS (SELECT 1 FROM push_registrations WHERE id = @id AND player_id <> @player)
            """,
            ("id", registrationId), ("player", playerId));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        await reader.ReadAsync(cancel);
        return !reader.GetBoolean(0) && reader.GetBoolean(1) ? PushOutcome.OtherPlayer : PushOutcome.Done;
    }

    public async Task<IReadOnlyList<string>> GetPushTokensAsync(string playerId, CancellationToken cancel)
    {
        await using var command = Command("SELECT token FROM push_registrations WHERE player_id = @player ORDER BY created_at, id", ("player", playerId));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var tokens = new List<string>();
        while (await reader.ReadAsync(cancel))
        {
            tokens.Add(reader.GetString(0));
        }

        return tokens;
    }

    public ValueTask DisposeAsync() => _dataSource.DisposeAsync();

    private async Task<(LeaderboardEntry Entry, long SortKey)?> FindEntryAsync(BoardPartition board, string playerId, CancellationToken cancel)
    {
        // Rows ahead: every key above the player's, one index range.
        await using var command = Command(
            """
            SELECT s.player_id, p.display_name, s.score, s.partition, s.achieved_at, s.sort_key,
                   (SELECT COUNT(*) FROM scores a WHERE a.board = s.board AND a.partition = s.partition AND a.sort_key > s.sort_key)
            FROM scores s JOIN players p ON p.id = s.player_id
            WHERE s.board = @board AND s.partition = @partition AND s.player_id = @player
            """,
            ("board", board.Board), ("partition", board.Partition), ("player", playerId));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel))
        {
            return null;
        }

        return (EntryColumns.Read(reader, 1 + reader.GetInt64(6)), reader.GetInt64(5));
    }

    private async Task<List<LeaderboardEntry>> ReadRowsAsync(string sql, BoardPartition board, long firstRank, int step, CancellationToken cancel, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(sql, [("board", board.Board), ("partition", board.Partition), .. parameters]);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var rows = new List<LeaderboardEntry>();
        for (var rank = firstRank; await reader.ReadAsync(cancel); rank += step)
        {
            rows.Add(EntryColumns.Read(reader, rank));
        }

        return rows;
    }

    private NpgsqlCommand Command(string sql, params (string Name, object? Value)[] parameters)
    {
        var command = _dataSource.CreateCommand(sql);
        foreach (var (name, value) in parameters)
        {
            command.Parameters.Add(value is null ? new NpgsqlParameter(name, NpgsqlDbType.Text) { Value = DBNull.Value } : new NpgsqlParameter(name, value));
        }

        return command;
    }

    private long Now() => _time.GetUtcNow().ToUnixTimeMilliseconds();
}
