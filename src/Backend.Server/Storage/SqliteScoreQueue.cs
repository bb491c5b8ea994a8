namespace Oskerfell.Backend.Server.Storage;

/// <summary>
/// Score submissions are written in batches: the submitter that finds no write under way becomes
/// the writer and commits, in one transaction, everything that queued meanwhile, until the queue is
/// empty; the others wait for it. A caller hears back only once the transaction holding its score
/// has committed; a submission that fails is rolled back on its own and the rest of the batch still
/// commits. Alone, a submitter writes its own score at once, on its own thread.
/// </summary>
internal sealed class SqliteScoreQueue : IDisposable
{
    /// <summary>Submits one score inside the open transaction; true when a best improved.</summary>
    public delegate bool Apply(SqliteSession db, string playerId, IReadOnlyList<BoardPartition> boards, int score);

    private const int MaxBatch = 256;

    private readonly object _gate = new();
    private readonly Queue<Pending> _queue = new();
    private readonly SqliteConnectionPool _pool;
    private readonly Apply _apply;
    private bool _writing;
    private bool _closed;

    public SqliteScoreQueue(SqliteConnectionPool pool, Apply apply)
    {
        _pool = pool;
        _apply = apply;
    }

    /// <summary>Completes with whether a best improved, once the score is committed.</summary>
    public Task<bool> SubmitAsync(string playerId, IReadOnlyList<BoardPartition> boards, int score, CancellationToken cancel)
    {
        var pending = new Pending(playerId, boards, score);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_closed, this);
            _queue.Enqueue(pending);
            if (_writing)
            {
                return pending.Done.Task.WaitAsync(cancel);
            }

            _writing = true;
        }

        WriteQueued(pending);
        return pending.Done.Task;
    }

    /// <summary>Takes no more submissions and waits for the queued ones to be written.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _closed = true;
            while (_writing)
            {
                Monitor.Wait(_gate);
            }
        }
    }

    /// <summary>
    /// Writes batches until the queue is empty. A submitter whose own score is written hands what
    /// queued since to a pool thread rather than keep its caller waiting on others' scores.
    /// </summary>
    private void WriteQueued(Pending? own)
    {
        var batch = new List<Pending>();
        while (true)
        {
            lock (_gate)
            {
                if (_queue.Count == 0)
                {
                    _writing = false;
                    Monitor.PulseAll(_gate);
                    return;
                }

                if (own is { Done.Task.IsCompleted: true })
                {
                    ThreadPool.UnsafeQueueUserWorkItem(queue => queue.WriteQueued(null), this, preferLocal: false);
                    return;
                }

                while (batch.Count < MaxBatch && _queue.TryDequeue(out var pending))
                {
                    batch.Add(pending);
                }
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
