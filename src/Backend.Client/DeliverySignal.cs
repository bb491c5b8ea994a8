namespace Oskerfell.Backend.Client;

/// <summary>
/// Wakes a thread that pumps clients outside a frame loop (a tool, a benchmark) as soon as one of
/// them has something for <see cref="BackendClient.Pump"/>, so it can sleep instead of polling.
/// Several clients may share one signal through <see cref="BackendClientOptions.Deliveries"/>.
/// </summary>
public sealed class DeliverySignal : IDisposable
{
    // It spins (yielding) as long as it may before it sleeps: a pump that is kept busy never pays
    // for being woken, and one left idle stops costing a core within a few milliseconds.
    private readonly ManualResetEventSlim _arrived = new(initialState: false, spinCount: 2047);

    /// <summary>
    /// Waits until a delivery arrived since the last wait, or the time-out passes; false on time-out.
    /// Call Pump on every client that shares the signal after it returns.
    /// </summary>
    public bool Wait(TimeSpan timeout)
    {
        if (!_arrived.Wait(timeout))
        {
            return false;
        }

        // Reset before the caller pumps: whatever arrives after this wakes the next wait.
        _arrived.Reset();
        return true;
    }

    public void Dispose() => _arrived.Dispose();

    internal void Set() => _arrived.Set();
}
