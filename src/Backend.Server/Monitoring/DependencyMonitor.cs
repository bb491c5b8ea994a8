using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Oskerfell.Backend.Server.Storage;

namespace Oskerfell.Backend.Server.Monitoring;

/// <summary>
/// Probes every store once a second, each within a patience well under a second, and keeps what
/// it found: /ready and the metrics read that, so neither ever waits on a store, however it hangs.
/// Changes of state are logged.
/// </summary>
internal sealed class DependencyMonitor : BackgroundService
{
    private static readonly TimeSpan Interval = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan Patience = TimeSpan.FromMilliseconds(750);

    private readonly IReadOnlyList<IReadinessProbe> _probes;
    private readonly ILogger<DependencyMonitor> _log;
    private readonly TimeProvider _time;
    private readonly int[] _states;

    public DependencyMonitor(IEnumerable<IReadinessProbe> probes, DependencyMetrics metrics, ILogger<DependencyMonitor> log, TimeProvider time)
    {
        _probes = [.. probes];
        _log = log;
        _time = time;
        // Unknown until the first probe: counted down, so nothing reads as ready before it is.
        _states = new int[_probes.Count];
        metrics.Observe(() => States.Select(store => (store.Name, store.State)));
    }

    /// <summary>True once every store has been probed.</summary>
    public bool HasProbed { get; private set; }

    /// <summary>Each store with its state at its last probe.</summary>
    public IEnumerable<(string Name, DependencyState State, bool Essential)> States =>
        _probes.Select((probe, i) => (probe.Name, (DependencyState)Volatile.Read(ref _states[i]), probe.Essential));

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        while (true)
        {
            await Task.WhenAll(_probes.Select((probe, i) => ProbeAsync(probe, i, stopping)));
            HasProbed = true;
            await Task.Delay(Interval, _time, stopping);
        }
    }

    private async Task ProbeAsync(IReadinessProbe probe, int index, CancellationToken stopping)
    {
        DependencyState state;
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(stopping);
        deadline.CancelAfter(Patience);
        try
        {
            // On a pool thread: a probe that blocks (the SQLite file) must not hold the loop.
            state = await Task.Run(() => probe.ProbeAsync(deadline.Token), deadline.Token).WaitAsync(deadline.Token);
        }
        catch (OperationCanceledException)
        {
            state = DependencyState.Down;
        }

        var before = (DependencyState)Interlocked.Exchange(ref _states[index], (int)state);
        if (before != state && !stopping.IsCancellationRequested)
        {
            _log.Log(state == DependencyState.Up ? LogLevel.Information : LogLevel.Warning, "{Dependency} is now {State}", probe.Name, state.ToString().ToLowerInvariant());
        }
    }
}
