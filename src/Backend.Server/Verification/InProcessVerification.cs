using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace Oskerfell.Backend.Server.Verification;

/// <summary>
/// Plays submitted games again beside the service, in one process: a bounded queue and a few threads
/// of their own, so the games' processor time never holds up the threads that serve sockets. A full
/// queue turns a submission away at once (busy) rather than letting waits grow without end.
/// </summary>
public sealed class InProcessVerification : ISubmissionQueue, IDisposable
{
    private readonly BlockingCollection<Pending> _queue;
    private readonly SubmissionFiler _filer;
    private readonly VerificationMetrics? _metrics;
    private readonly ILogger _log;
    private readonly TimeProvider _time;
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread[] _workers;

    /// <param name="workers">Threads that play games, each a core's worth of work while busy.</param>
    /// <param name="capacity">Submissions that may wait; one more is turned away.</param>
    public InProcessVerification(SubmissionFiler filer, int workers, int capacity, ILogger log, TimeProvider time, VerificationMetrics? metrics = null)
    {
        _time = time;
        _filer = filer;
        _log = log;
        _metrics = metrics;
        _queue = new BlockingCollection<Pending>(Math.Max(1, capacity));
        metrics?.WatchQueue(() => _queue.Count);
        _workers = new Thread[Math.Max(1, workers)];
        for (var i = 0; i < _workers.Length; i++)
        {
            _workers[i] = new Thread(Work) { IsBackground = true, Name = $"Verifier {i + 1}" };
            _workers[i].Start();
        }
    }

    public async Task<SubmissionOutcome> SubmitAsync(SubmissionJob job, CancellationToken cancel)
    {
        if (await _filer.FiledBeforeAsync(job, cancel) is { } filed) return await _filer.FileAsync(job, filed, cancel);
        var pending = new Pending(job, _time.GetTimestamp(), new TaskCompletionSource<SubmissionOutcome>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!_queue.TryAdd(pending)) throw new VerificationBusyException($"{_queue.BoundedCapacity} submissions are already waiting to be played again");
        return await pending.Done.Task.WaitAsync(cancel);
    }

    private void Work()
    {
        try
        {
            foreach (var pending in _queue.GetConsumingEnumerable(_stop.Token))
            {
                GameVerdict verdict;
                try
                {
                    verdict = _filer.Play(pending.Job);
                }
                catch (Exception ex)
                {
                    _log.LogError(ex, "Playing a submitted game again failed");
                    pending.Done.TrySetException(ex);
                    continue;
                }
                _ = FileAsync(pending, verdict);
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping: the submissions still waiting are answered below.
        }
    }

    private async Task FileAsync(Pending pending, GameVerdict verdict)
    {
        try
        {
            var outcome = await _filer.FileAsync(pending.Job, verdict, _stop.Token);
            _metrics?.Waited(_time.GetElapsedTime(pending.Queued));
            pending.Done.TrySetResult(outcome);
        }
        catch (Exception ex)
        {
            pending.Done.TrySetException(ex);
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        foreach (var worker in _workers) worker.Join(TimeSpan.FromSeconds(5));
        while (_queue.TryTake(out var left)) left.Done.TrySetException(new VerificationBusyException("the service is stopping"));
        _queue.Dispose();
        _stop.Dispose();
    }

    private sealed record Pending(SubmissionJob Job, long Queued, TaskCompletionSource<SubmissionOutcome> Done);
}
