using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Oskerfell.Backend.Server.Leaderboards;
using Oskerfell.Backend.Server.Monitoring;
using Oskerfell.Backend.Server.Storage;
using StackExchange.Redis;

namespace Oskerfell.Backend.Server.Ranks;

/// <summary>
/// PostgreSQL with its boards copied into Redis sorted sets, so a rank or a page is O(log n)
/// however large the board. PostgreSQL stays the truth: a score counts once it is committed
/// there, and is then raised in Redis. Whenever Redis cannot answer for a board (down, flushed,
/// still being copied, or behind because a write to it failed) the answer comes from PostgreSQL,
/// slower but right, and the board is copied again in the background.
/// </summary>
public sealed class RedisRankedStore : IBackendStore, IBoardCopyReport, IAsyncDisposable
{
    private static readonly TimeSpan OutagePause = TimeSpan.FromSeconds(1);

    private readonly PostgresBackendStore _truth;
    private readonly RedisConnection _redis;
    private readonly BoardRebuilder _rebuilder;
    private int _disposed;
    private readonly SubmissionIntents _intents;
    private readonly ILogger<RedisRankedStore> _log;
    private readonly DependencyMetrics? _metrics;
    private readonly ConcurrentDictionary<BoardPartition, bool> _behind = new();
    private readonly ConcurrentDictionary<BoardPartition, BoardKeys> _keys = new();
    private readonly CancellationTokenSource _stopping = new();
    private readonly Task _repair;
    private readonly TimeProvider _time;
    // The clock's timestamp until which requests go past Redis.
    private long _redisQuietUntil = long.MinValue;

    public RedisRankedStore(PostgresBackendStore truth, RedisConnection redis, ILogger<RedisRankedStore> log, TimeProvider time, DependencyMetrics? metrics = null)
    {
        _metrics = metrics;
        _truth = truth;
        _redis = redis;
        _log = log;
        _time = time;
        _rebuilder = new BoardRebuilder(truth, redis, log);
        _intents = new SubmissionIntents(redis, truth, RaiseAsync, log, time);
        _repair = Task.Run(() => RepairBehindBoardsAsync(_stopping.Token));
    }

    /// <summary>Readies the schema, then makes sure the world board is in Redis before the first player asks.</summary>
    public async Task InitialiseAsync(CancellationToken cancel)
    {
        await _truth.InitialiseAsync(cancel);
        await GetRowsFromRankAsync(LeaderboardNames.WorldBoard, 1, 1, cancel);
    }

    public string Name => _redis.Name;

    /// <summary>The boards this instance has served (the world board at least), each checked for completeness in Redis.</summary>
    public async Task<bool> CopyingAsync(CancellationToken cancel)
    {
        if (_rebuilder.Copying || !_behind.IsEmpty)
        {
            return true;
        }

        try
        {
            var database = _redis.Database;
            var boards = _keys.Keys.Append(LeaderboardNames.WorldBoard).Distinct().ToList();
            var complete = await Task.WhenAll(boards.Select(board => KeysOf(board).CompleteAsync(database)));
            for (var i = 0; i < boards.Count; i++)
            {
                if (!complete[i])
                {
                    _rebuilder.Request(boards[i]);
                }
            }

            return complete.Contains(false);
        }
        catch (Exception exception) when (exception is RedisException or TimeoutException)
        {
            // The Redis probe says "down" for this already.
            return false;
        }
    }

    public async Task<PlayerRecord?> SignInDeviceAsync(string deviceId, string? country, bool mayCreate, CancellationToken cancel)
    {
        var player = await _truth.SignInDeviceAsync(deviceId, country, mayCreate, cancel);
        if (player is { MovedFrom: { } left, Country: { } joined }) await MoveCountryAsync(player.Id, LeaderboardNames.CountryBoard(left), LeaderboardNames.CountryBoard(joined));
        return player;
    }

    public Task<PlayerRecord?> GetPlayerAsync(string playerId, CancellationToken cancel) => _truth.GetPlayerAsync(playerId, cancel);

    /// <summary>The rows in Redis carry the name beside the score, so the player's rows there are renamed too.</summary>
    public async Task<PlayerRecord?> SetDisplayNameAsync(string playerId, string displayName, CancellationToken cancel)
    {
        var player = await _truth.SetDisplayNameAsync(playerId, displayName, cancel);
        if (player is null)
        {
            return null;
        }

        var boards = player.Country is { } country
            ? new[] { LeaderboardNames.WorldBoard, LeaderboardNames.CountryBoard(country) }
            : new[] { LeaderboardNames.WorldBoard };
        await Task.WhenAll(boards.Select(board => RenameAsync(board, playerId, player.DisplayName)));
        return player;
    }

    public async Task<bool> SubmitScoreAsync(string playerId, IReadOnlyList<BoardPartition> boards, int score, CancellationToken cancel)
    {
        // While Redis is out, submissions go straight to PostgreSQL and leave their boards marked behind.
        var note = RedisQuiet ? null : await _intents.NoteAsync(playerId, boards);
        var improved = await _truth.SubmitScoreRowsAsync(playerId, boards, score, cancel);
        if ((await Task.WhenAll(improved.Select(RaiseAsync))).All(raised => raised) && note is not null)
        {
            _ = _intents.ClearAsync(note);
        }

        return improved.Count > 0;
    }

    public async Task<LeaderboardEntry?> GetEntryAsync(BoardPartition board, string playerId, CancellationToken cancel)
    {
        var keys = KeysOf(board);
        var answer = await AskAsync(board, RankScripts.Entry, keys.RanksAndRows, [playerId]);
        if (answer is null)
        {
            return await _truth.GetEntryAsync(board, playerId, cancel);
        }

        var parts = (RedisResult[])answer!;
        return parts.Length == 0 ? null : RowDetail.Read(board, 1 + (long)parts[0], playerId, (string)parts[1]!);
    }

    public async Task<IReadOnlyList<LeaderboardEntry>> GetRowsFromRankAsync(BoardPartition board, long firstRank, int count, CancellationToken cancel) =>
        (await PageAsync(board, "from", firstRank - 1, count, 0))?.Page ?? await _truth.GetRowsFromRankAsync(board, firstRank, count, cancel);

    public async Task<IReadOnlyList<LeaderboardEntry>> GetAroundAsync(BoardPartition board, string playerId, int count, CancellationToken cancel) =>
        (await PageAsync(board, "around", playerId, count, 0))?.Page ?? await _truth.GetAroundAsync(board, playerId, count, cancel);

    /// <summary>Both in one script: one round trip to the board's node.</summary>
    public async Task<(IReadOnlyList<LeaderboardEntry> Around, IReadOnlyList<LeaderboardEntry> Top)> GetAroundAndTopAsync(
        BoardPartition board, string playerId, int count, int topCount, CancellationToken cancel)
    {
        if (await PageAsync(board, "around", playerId, count, topCount) is { } both)
        {
            return both;
        }

        var top = _truth.GetRowsFromRankAsync(board, 1, topCount, cancel);
        return (await _truth.GetAroundAsync(board, playerId, count, cancel), await top);
    }

    public async Task<IReadOnlyList<LeaderboardEntry>> GetLastAsync(BoardPartition board, int count, CancellationToken cancel) =>
        (await PageAsync(board, "last", "-", count, 0))?.Page ?? await _truth.GetLastAsync(board, count, cancel);

    public Task<string> ClaimRecordAsync(string recordKey, string playerId, int score, byte[] record, CancellationToken cancel) =>
        _truth.ClaimRecordAsync(recordKey, playerId, score, record, cancel);

    public Task<byte[]?> FindFirstRecordAsync(string playerId, int score, CancellationToken cancel) =>
        _truth.FindFirstRecordAsync(playerId, score, cancel);

    public Task<(string PlayerId, int Score)?> FindFiledRecordAsync(string recordKey, CancellationToken cancel) =>
        _truth.FindFiledRecordAsync(recordKey, cancel);

    public Task KeepRefusedAsync(RefusedSubmission refused, CancellationToken cancel) => _truth.KeepRefusedAsync(refused, cancel);

    public Task<IReadOnlyList<RefusedSubmission>> GetRefusedAsync(int count, CancellationToken cancel) => _truth.GetRefusedAsync(count, cancel);

    public Task AddPushTokenAsync(string token, CancellationToken cancel) => _truth.AddPushTokenAsync(token, cancel);

    public Task<int> RemoveUnclaimedPushTokensAsync(DateTimeOffset issuedBefore, CancellationToken cancel) => _truth.RemoveUnclaimedPushTokensAsync(issuedBefore, cancel);

    public Task<bool> PushTokenExistsAsync(string token, CancellationToken cancel) => _truth.PushTokenExistsAsync(token, cancel);

    public Task<(PushOutcome Outcome, string? RegistrationId)> RegisterPushAsync(string playerId, string token, string deviceOS, CancellationToken cancel) =>
        _truth.RegisterPushAsync(playerId, token, deviceOS, cancel);

    public Task<PushOutcome> RemovePushRegistrationAsync(string playerId, string registrationId, CancellationToken cancel) =>
        _truth.RemovePushRegistrationAsync(playerId, registrationId, cancel);

    public Task<IReadOnlyList<string>> GetPushTokensAsync(string playerId, CancellationToken cancel) => _truth.GetPushTokensAsync(playerId, cancel);

    public async ValueTask DisposeAsync()
    {
        // One store serves as itself, as the store and as the copy report: the services end it once for each.
        if (Interlocked.Exchange(ref _disposed, 1) == 1) return;
        await _stopping.CancelAsync();
        await _repair;
        await _intents.DisposeAsync();
        await _rebuilder.DisposeAsync();
        _stopping.Dispose();
    }

    /// <summary>
    /// A player who changed country leaves the old board in Redis at once; the new board takes their
    /// row from PostgreSQL when it is next copied, and answers from there until then.
    /// </summary>
    private async Task MoveCountryAsync(string playerId, BoardPartition from, BoardPartition to)
    {
        if (RedisQuiet)
        {
            _behind[from] = true;
            _behind[to] = true;
            return;
        }

        try
        {
            var keys = KeysOf(from);
            await Task.WhenAll(_redis.Database.SortedSetRemoveAsync(keys.Ranks, playerId), _redis.Database.HashDeleteAsync(keys.Rows, playerId));
            await _rebuilder.MarkBehindAsync(to);
        }
        catch (Exception exception) when (exception is RedisException or TimeoutException)
        {
            _behind[from] = true;
            _behind[to] = true;
            NoteOutage(exception);
        }
    }

    private async Task RenameAsync(BoardPartition board, string playerId, string displayName)
    {
        if (RedisQuiet)
        {
            _behind[board] = true;
            return;
        }

        try
        {
            await _redis.Database.ScriptEvaluateAsync(RankScripts.Rename, [KeysOf(board).Rows], [playerId, displayName]);
        }
        catch (Exception exception) when (exception is RedisException or TimeoutException)
        {
            // PostgreSQL has the name; the board in Redis shows the old one until it is copied again.
            _behind[board] = true;
            _redis.NoteWriteRefused(exception);
        }
    }

    /// <summary>Raises the row on its board in Redis; false (and the board counts as behind) when Redis did not take it.</summary>
    private async Task<bool> RaiseAsync(BoardRow row)
    {
        if (RedisQuiet)
        {
            _behind[row.Board] = true;
            return false;
        }

        var keys = KeysOf(row.Board);
        try
        {
            await _redis.Database.ScriptEvaluateAsync(RankScripts.Upsert, keys.RanksAndRows, [row.PlayerId, row.SortKey, RowDetail.Write(row)]);
            return true;
        }
        catch (Exception exception) when (exception is RedisException or TimeoutException)
        {
            // The score is safe in PostgreSQL; the board in Redis now lacks it until it is copied again.
            _behind[row.Board] = true;
            if (!_redis.NoteWriteRefused(exception))
            {
                NoteOutage(exception);
            }

            return false;
        }
    }

    private async Task<(IReadOnlyList<LeaderboardEntry> Page, IReadOnlyList<LeaderboardEntry> Top)?> PageAsync(BoardPartition board, string mode, RedisValue from, int count, int topCount)
    {
        var keys = KeysOf(board);
        if (await AskAsync(board, RankScripts.Page, keys.RanksAndRows, [mode, from, count, topCount]) is not { } answer)
        {
            return null;
        }

        var parts = (RedisResult[])answer!;
        var firstRank = 1 + (long)parts[0];
        var pageRows = (int)parts[1];
        var members = (RedisResult[])parts[2]!;
        // The details start with the completeness flag.
        var details = (RedisResult[])parts[3]!;
        var page = new List<LeaderboardEntry>(pageRows);
        var top = new List<LeaderboardEntry>(members.Length - pageRows);
        for (var i = 0; i < members.Length; i++)
        {
            var (rows, rank) = i < pageRows ? (page, firstRank + i) : (top, 1 + i - pageRows);
            rows.Add(RowDetail.Read(board, rank, (string)members[i]!, (string?)details[1 + i] ?? string.Empty));
        }

        return (page, top);
    }

    /// <summary>The script's answer, or null when PostgreSQL must answer instead (and then the board's copy is asked for).</summary>
    private async Task<RedisResult?> AskAsync(BoardPartition board, string script, RedisKey[] keys, RedisValue[] values)
    {
        if (RedisQuiet || _behind.ContainsKey(board))
        {
            _metrics?.FellBack(RedisQuiet ? "unreachable" : "behind");
            return null;
        }

        try
        {
            var answer = await _redis.Database.ScriptEvaluateAsync(script, keys, values);
            if (answer.Resp2Type == ResultType.Integer && (long)answer == -1)
            {
                _metrics?.FellBack("missing");
                _rebuilder.Request(board);
                return null;
            }

            return answer;
        }
        catch (Exception exception) when (exception is RedisException or TimeoutException)
        {
            _metrics?.FellBack("unreachable");
            NoteOutage(exception);
            return null;
        }
    }

    /// <summary>A board's keys, built once: every rank read needs them.</summary>
    private BoardKeys KeysOf(BoardPartition board) => _keys.GetOrAdd(board, static (b, prefix) => BoardKeys.For(prefix, b), _redis.Prefix);

    private bool RedisQuiet => _time.GetTimestamp() < Interlocked.Read(ref _redisQuietUntil);

    /// <summary>Sends requests past Redis for a moment, so an outage costs one time-out a second rather than one a request.</summary>
    private void NoteOutage(Exception exception)
    {
        var now = _time.GetTimestamp();
        var until = now + (long)(OutagePause.TotalSeconds * _time.TimestampFrequency);
        if (Interlocked.Exchange(ref _redisQuietUntil, until) < now)
        {
            _log.LogWarning("Redis did not answer; ranks come from PostgreSQL for now: {Reason}", exception.Message);
        }
    }

    /// <summary>Boards whose write failed are marked incomplete in Redis as soon as it answers again, so a copy replaces them.</summary>
    private async Task RepairBehindBoardsAsync(CancellationToken cancel)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(500), _time);
        try
        {
            while (await timer.WaitForNextTickAsync(cancel))
            {
                foreach (var board in _behind.Keys)
                {
                    try
                    {
                        await _rebuilder.MarkBehindAsync(board);
                        _behind.TryRemove(board, out _);
                    }
                    catch (Exception exception) when (exception is RedisException or TimeoutException)
                    {
                        break;
                    }
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
