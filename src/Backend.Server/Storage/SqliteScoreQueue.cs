using System.Threading.Channels;

namespace Oskerfell.Backend.Server.Storage;

/// <summary>
/// Score submissions wait here and are written in batches: one writer takes everything that queued
/// while the last batch was being written and commits it in one transaction. A caller hears back
/// only once the transaction holding its score has committed; a submission that fails is rolled back
/// on its own and the rest of the batch still commits.
/// </summary>
internal sealed class SqliteScoreQueue : IAsyncDisposable
{
    /// <summary>Submits one score inside the open transaction; true when a best improved.</summary>
    public delegate bool Apply(SqliteSession db, string playerId, IReadOnlyList<BoardPartition> boards, int score);

    private const int MaxBatch = 256;

    private readonly Channel<Pending> _queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true });
    private readonly SqliteConnectionPool _pool;
    private readonly Apply _apply;
    private readonly Task _writer;

    public SqliteScoreQueue(SqliteConnectionPool pool, Apply apply)
    {
        _pool = pool;
        _apply = apply;
        _writer = Task.Run(WriteAsync);
    }

    /// <summary>Completes with whether a best improved, once the score is committed.</summary>
    public Task<bool> SubmitAsync(string playerId, IReadOnlyList<BoardPartition> boards, int score, CancellationToken cancel)
    {
        var pending = new Pending(playerId, boards, score);
        if (!_queue.Writer.TryWrite(pending))
        {
            throw new ObjectDisposedException(nameof(SqliteScoreQueue), "The store is shutting down.");
        }

        return pending.Done.Task.WaitAsync(cancel);
    }

    /// <summary>Writes what is queued, then stops the writer.</summary>
    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _writer.ConfigureAwait(false);
    }

    private async Task WriteAsync()
    {
        var batch = new List<Pending>();
        while (await _queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var pending))
            {
                batch.Add(pending);
            }

            Write(batch);
            batch.Clear();
        }
    }

    private void Write(List<Pending> batch)
    {
        var improved = new bool[batch.Count];
        var failures = new Exception?[batch.Count];
        try
        {
            using var db = _pool.Rent();
            db.BeginImmediate();
            for (var i = 0; i < batch.Count; i++)
            {
                db.Execute("SAVEPOINT submission");
                try
                {
                    improved[i] = _apply(db, batch[i].PlayerId, batch[i].Boards, batch[i].Score);
                    db.Execute("RELEASE submission");
                }
                catch (Exception ex)
                {
                    failures[i] = ex;
                    db.Execute("ROLLBACK TO submission");
                    db.Execute("RELEASE submission");
                }
            }

            db.Commit();
        }
        catch (Exception ex)
        {
            // Nothing of the batch was committed.
            for (var i = 0; i < batch.Count; i++)
            {
                failures[i] ??= ex;
            }
        }

        for (var i = 0; i < batch.Count; i++)
        {
            if (failures[i] is { } failure)
            {
                batch[i].Done.TrySetException(failure);
            }
            else
            {
                batch[i].Done.TrySetResult(improved[i]);
            }
        }
    }

    private sealed record Pending(string PlayerId, IReadOnlyList<BoardPartition> Boards, int Score)
    {
        public TaskCompletionSource<bool> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
