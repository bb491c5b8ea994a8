namespace Oskerfell.Backend.Server.Operations;

/// <summary>
/// Bounds how many leaderboard pages are read from storage at once, so a crowd of page requests
/// queues instead of taking every thread from the quick requests; a request that finds the queue
/// full is refused as busy at once.
/// </summary>
internal sealed class PageReadGate
{
    private readonly SemaphoreSlim _turns;
    private readonly int _maxQueued;
    private int _queued;

    public PageReadGate(BackendSettings settings)
    {
        _turns = new SemaphoreSlim(settings.MaxConcurrentPageReads > 0 ? settings.MaxConcurrentPageReads : Environment.ProcessorCount);
        _maxQueued = settings.MaxQueuedPageReads;
    }

    /// <summary>Waits for a turn; dispose the result to give it back.</summary>
    /// <exception cref="RequestError">The queue is full.</exception>
    public async Task<Turn> EnterAsync(CancellationToken cancel)
    {
        if (_turns.Wait(0))
        {
            return new Turn(_turns);
        }

        if (Interlocked.Increment(ref _queued) > _maxQueued)
        {
            Interlocked.Decrement(ref _queued);
            throw new RequestError("message", ErrorCodes.Busy);
        }

        try
        {
            await _turns.WaitAsync(cancel);
        }
        finally
        {
            Interlocked.Decrement(ref _queued);
        }

        return new Turn(_turns);
    }

    internal readonly struct Turn(SemaphoreSlim turns) : IDisposable
    {
        public void Dispose() => turns.Release();
    }
}
