using Microsoft.Extensions.Logging;
using Oskerfell.Backend.Server.Storage;
using StackExchange.Redis;

namespace Oskerfell.Backend.Server.Ranks;

/// <summary>
/// Submissions in flight, noted in Redis before PostgreSQL commits them and cleared once their
/// boards are raised. An instance that dies between the two leaves its note behind; every
/// instance looks for notes older than a few seconds (one at a time, under a lease) and raises
/// those players' rows from PostgreSQL, so the boards never stay behind a crash.
/// </summary>
internal sealed class SubmissionIntents : IAsyncDisposable
{
    private static readonly TimeSpan Stale = TimeSpan.FromSeconds(5);

    private readonly RedisConnection _redis;
    private readonly PostgresBackendStore _truth;
    private readonly Func<BoardRow, Task<bool>> _raise;
    private readonly ILogger _log;
    private readonly RedisKey _intents;
    private readonly RedisKey _sweeper;
    private readonly string _instance = Guid.NewGuid().ToString("N");
    private readonly CancellationTokenSource _stopping = new();
    private readonly Task _sweeping;
    private readonly TimeProvider _time;

    public SubmissionIntents(RedisConnection redis, PostgresBackendStore truth, Func<BoardRow, Task<bool>> raise, ILogger log, TimeProvider time)
    {
        _redis = redis;
        _truth = truth;
        _raise = raise;
        _log = log;
        _time = time;
        _intents = "{" + redis.Prefix + ":intents}";
        _sweeper = "{" + redis.Prefix + ":intents}:sweeper";
        _sweeping = Task.Run(() => SweepAsync(_stopping.Token));
    }

    /// <summary>Notes the submission; the note to clear afterwards, or null when Redis did not take it.</summary>
    public async Task<string?> NoteAsync(string playerId, IReadOnlyList<BoardPartition> boards)
    {
        var note = Guid.NewGuid().ToString("N") + "\n" + playerId + string.Concat(boards.Select(b => "\n" + b.Board + "\t" + b.Partition));
        try
        {
            await _redis.Database.SortedSetAddAsync(_intents, note, _time.GetUtcNow().ToUnixTimeMilliseconds());
            return note;
        }
        catch (Exception exception) when (exception is RedisException or TimeoutException)
        {
            _redis.NoteWriteRefused(exception);
            return null;
        }
    }

    public async Task ClearAsync(string note)
    {
        try
        {
            await _redis.Database.SortedSetRemoveAsync(_intents, note);
        }
        catch (Exception exception) when (exception is RedisException or TimeoutException)
        {
            // The sweep finds the note and raises rows that are already up: harmless.
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stopping.CancelAsync();
        await _sweeping;
        _stopping.Dispose();
    }

    private async Task SweepAsync(CancellationToken cancel)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(2), _time);
        try
        {
            while (await timer.WaitForNextTickAsync(cancel))
            {
                try
                {
                    if (await _redis.Database.StringSetAsync(_sweeper, _instance, TimeSpan.FromSeconds(10), When.NotExists))
                    {
                        await SweepOnceAsync(cancel);
                        await _redis.Database.KeyDeleteAsync(_sweeper);
                    }
                }
                catch (Exception exception) when (exception is RedisException or TimeoutException or Npgsql.NpgsqlException)
                {
                    _log.LogDebug("Sweep of unfinished submissions skipped: {Reason}", exception.Message);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task SweepOnceAsync(CancellationToken cancel)
    {
        var before = _time.GetUtcNow().Add(-Stale).ToUnixTimeMilliseconds();
        var notes = await _redis.Database.SortedSetRangeByScoreAsync(_intents, double.NegativeInfinity, before, take: 200);
        foreach (var note in notes)
        {
            var parts = ((string)note!).Split('\n');
            var raised = true;
            foreach (var board in parts.Skip(2).Select(part => part.Split('\t')).Where(pair => pair.Length == 2))
            {
                if (await _truth.GetBoardRowAsync(new BoardPartition(board[0], board[1]), parts[1], cancel) is { } row)
                {
                    raised &= await _raise(row);
                }
            }

            if (raised)
            {
                await _redis.Database.SortedSetRemoveAsync(_intents, note);
                _log.LogInformation("Raised the boards of an unfinished submission by {Player}", parts[1]);
            }
        }

    }
}
