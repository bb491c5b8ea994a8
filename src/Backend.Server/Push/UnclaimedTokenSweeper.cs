using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Oskerfell.Backend.Server.Storage;

namespace Oskerfell.Backend.Server.Push;

/// <summary>Forgets, every few minutes, the push tokens that no signed-in player registered in time.</summary>
internal sealed class UnclaimedTokenSweeper : BackgroundService
{
    private static readonly TimeSpan Period = TimeSpan.FromMinutes(5);

    private readonly IBackendStore _store;
    private readonly BackendSettings _settings;
    private readonly ILogger<UnclaimedTokenSweeper> _log;
    private readonly TimeProvider _time;

    private readonly StoreStartup _startup;

    public UnclaimedTokenSweeper(IBackendStore store, StoreStartup startup, BackendSettings settings, ILogger<UnclaimedTokenSweeper> log, TimeProvider time)
    {
        _store = store;
        _startup = startup;
        _settings = settings;
        _log = log;
        _time = time;
    }

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        // Nothing to sweep before the tables exist; a start that never gets there ends the service anyway.
        try
        {
            await _startup.Initialised.WaitAsync(stop);
        }
        catch (StoreRefusedException)
        {
            return;
        }
        using var timer = new PeriodicTimer(Period, _time);
        do
        {
            try
            {
                var removed = await _store.RemoveUnclaimedPushTokensAsync(_time.GetUtcNow().AddHours(-_settings.UnclaimedPushTokenHours), stop);
                if (removed > 0)
                {
                    _log.LogInformation("Forgot {Count} push tokens that were never registered", removed);
                }
            }
            catch (Exception exception) when (exception is not OperationCanceledException)
            {
                _log.LogWarning(exception, "Unregistered push tokens could not be swept; trying again later");
            }
        }
        while (await timer.WaitForNextTickAsync(stop));
    }
}
