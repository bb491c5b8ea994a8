using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Oskerfell.Backend.Server.Storage;
using StackExchange.Redis;

namespace Oskerfell.Backend.Server.Ranks;

/// <summary>
/// Copies boards from PostgreSQL into Redis in the background when Redis lacks them (flushed,
/// restarted, a new node) or has fallen behind. Across instances a lease in Redis lets one copy
/// each board; live submissions keep writing meanwhile, and since every write only ever raises a
/// key, the copy and the live writes meet in the same best rows in any order.
/// </summary>
internal sealed class BoardRebuilder : IAsyncDisposable
{
    private const int BatchRows = 2000;

    private readonly PostgresBackendStore _source;
    private readonly RedisConnection _redis;
    private readonly ILogger _log;
    private readonly ConcurrentDictionary<BoardPartition, Task> _running = new();
    private readonly SemaphoreSlim _parallel = new(2);
    private readonly CancellationTokenSource _stopping = new();

    public BoardRebuilder(PostgresBackendStore source, RedisConnection redis, ILogger log)
    {
        _source = source;
        _redis = redis;
        _log = log;
    }

    /// <summary>Whether this instance is copying a board just now.</summary>
    public bool Copying => !_running.IsEmpty;

    /// <summary>Starts a copy of the board unless this instance is already making one.</summary>
    public void Request(BoardPartition board)
    {
        if (_stopping.IsCancellationRequested || _running.ContainsKey(board))
        {
            return;
        }

        var finished = new TaskCompletionSource();
        if (_running.TryAdd(board, finished.Task))
        {
            _ = Task.Run(async () =>
            {
                try
                {
                    await RebuildAsync(board, _stopping.Token);
                }
                catch (Exception exception)
                {
                    _log.LogError(exception, "Rebuilding the Redis ranks of {Board} {Partition} failed", board.Board, board.Partition);
                }
                finally
                {
                    _running.TryRemove(board, out _);
                    finished.SetResult();
                }
            });
        }
    }

    /// <summary>Forgets the board's completeness and stops a copy under way (it may have read past the missing row), so the next reader starts a fresh one.</summary>
    public async Task MarkBehindAsync(BoardPartition board)
    {
        var keys = BoardKeys.For(_redis.Prefix, board);
        await _redis.Database.ScriptEvaluateAsync(RankScripts.MarkBehind, [keys.Rows, keys.Rebuilding]);
    }

    private async Task RebuildAsync(BoardPartition board, CancellationToken cancel)
    {
        try
        {
            await _parallel.WaitAsync(cancel);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        var keys = BoardKeys.For(_redis.Prefix, board);
        var database = _redis.Database;
        var token = Guid.NewGuid().ToString("N");
        try
        {
            if (!await database.StringSetAsync(keys.Rebuilding, token, TimeSpan.FromSeconds(60), When.NotExists))
            {
                return; // another instance is copying it
            }

            var batchKeys = new[] { keys.Ranks, keys.Rows, keys.Rebuilding };
            var batch = new List<RedisValue>(1 + BatchRows * 3) { token };
            var copied = 0L;
            await foreach (var row in _source.ReadBoardAsync(board, cancel))
            {
                batch.Add(row.PlayerId);
                batch.Add(row.SortKey);
                batch.Add(RowDetail.Write(row));
                if (batch.Count > BatchRows * 3 && !await SendAsync(database, batchKeys, batch))
                {
                    return;
                }

                copied++;
            }

            if (!await SendAsync(database, batchKeys, batch))
            {
                return;
            }

            if ((long)await database.ScriptEvaluateAsync(RankScripts.FinishRebuild, [keys.Rows, keys.Rebuilding], [token]) == 1)
            {
                _log.LogInformation("Rebuilt the Redis ranks of {Board} {Partition}: {Rows} rows", board.Board, board.Partition, copied);
            }
        }
        catch (Exception exception) when (exception is RedisException or TimeoutException or Npgsql.NpgsqlException)
        {
            // Readers keep going to PostgreSQL and ask again. The lease goes with the failed copy:
            // left to expire, it would keep every instance from copying the board for a minute.
            _log.LogWarning("Rebuilding the Redis ranks of {Board} {Partition} failed: {Reason}", board.Board, board.Partition, exception.Message);
            await ReleaseLeaseAsync(database, keys, token);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
        }
        finally
        {
            _parallel.Release();
        }
    }

    private static async Task ReleaseLeaseAsync(IDatabase database, BoardKeys keys, string token)
    {
        try
        {
            await database.ScriptEvaluateAsync(RankScripts.ReleaseRebuild, [keys.Rebuilding], [token]);
        }
        catch (Exception exception) when (exception is RedisException or TimeoutException)
        {
            // Redis is not answering: the lease runs out by itself.
        }
    }

    /// <summary>Writes and clears the batch; false when the lease is gone and the copy must stop.</summary>
    private static async Task<bool> SendAsync(IDatabase database, RedisKey[] keys, List<RedisValue> batch)
    {
        if (batch.Count > 1)
        {
            if ((long)await database.ScriptEvaluateAsync(RankScripts.RebuildBatch, keys, [.. batch]) < 0)
            {
                return false;
            }

            batch.RemoveRange(1, batch.Count - 1);
        }

        return true;
    }

    public async ValueTask DisposeAsync()
    {
        await _stopping.CancelAsync();
        await Task.WhenAll(_running.Values);
        _stopping.Dispose();
        _parallel.Dispose();
    }
}
