using System.Collections.Concurrent;

namespace Oskerfell.Backend.Server.Operations;

/// <summary>
/// Bounds how many leaderboard pages are read from storage at once, so a crowd of page requests
/// queues instead of taking every thread from the quick requests. One address may hold only a
/// few places (running or waiting), so a crowd from one place cannot fill the queue for everyone;
/// a request that finds no place is refused as busy at once.
/// </summary>
internal sealed class PageReadGate : IDisposable
{
    private readonly SemaphoreSlim _turns;
    private readonly int _maxQueued;
    private readonly int _perAddress;
    private readonly ConcurrentDictionary<string, int> _held = new(StringComparer.Ordinal);
    private int _queued;

    public PageReadGate(BackendSettings settings)
    {
        _turns = new SemaphoreSlim(settings.MaxConcurrentPageReads > 0 ? settings.MaxConcurrentPageReads : Math.Max(1, Environment.ProcessorCount / 4));
        _maxQueued = settings.MaxQueuedPageReads;
        _perAddress = settings.MaxPageReadsPerAddress;
    }

    /// <summary>Waits for a turn; dispose the result to give it back.</summary>
    /// <exception cref="RequestError">The address holds its share already, or the queue is full.</exception>
    public async Task<Turn> EnterAsync(string address, CancellationToken cancel)
    {
        if (_held.AddOrUpdate(address, 1, (_, held) => held + 1) > _perAddress)
        {
            Leave(address);
            throw new RequestError("message", ErrorCodes.Busy);
        }

        try
        {
            if (!_turns.Wait(0))
            {
                await QueueAsync(cancel);
            }
        }
        catch
        {
            Leave(address);
            throw;
        }

        return new Turn(this, address);
    }

    private async Task QueueAsync(CancellationToken cancel)
    {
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
    }

    /// <summary>Ends with the service: the container disposes it once the requests have drained.</summary>
    public void Dispose() => _turns.Dispose();

    private void Leave(string address)
    {
        if (_held.AddOrUpdate(address, 0, (_, held) => held - 1) <= 0)
        {
            _held.TryRemove(KeyValuePair.Create(address, 0));
        }
    }

    internal readonly struct Turn(PageReadGate gate, string address) : IDisposable
    {
        public void Dispose()
        {
            gate._turns.Release();
            gate.Leave(address);
        }
    }
}
