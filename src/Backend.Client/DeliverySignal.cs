namespace Oskerfell.Backend.Client;

/// <summary>
/// Wakes a thread that pumps clients outside a frame loop (a tool, a benchmark) as soon as one of
/// them has something for <see cref="BackendClient.Pump"/>, so it can sleep instead of polling.
/// Several clients may share one signal through <see cref="BackendClientOptions.Deliveries"/>.
/// </summary>
public sealed class DeliverySignal : IDisposable
{
    private readonly ManualResetEventSlim _arrived;

    /// <param name="spinCount">
    /// How long a wait spins (yielding) before it sleeps. By default as long as it may: a pump that is
    /// kept busy never pays for being woken, and one left idle stops costing a core within a few
    /// milliseconds. Many pumping threads on one machine spin less, or they take the cores from the work they wait for.
    /// </param>
    public DeliverySignal(int spinCount = 2047) => _arrived = new(initialState: false, spinCount);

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
