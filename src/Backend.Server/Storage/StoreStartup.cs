using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Oskerfell.Backend.Server.Storage;

/// <summary>
/// Creates or migrates the schema, waiting for the database while it cannot be reached: an
/// instance may start before its database, or ride out the database's restart. Runs beside the
/// listening service, which answers /health meanwhile and refuses requests as unavailable, so a
/// liveness probe never kills an instance that only waits. What waiting cannot mend (a wrong
/// password, missing rights, a schema newer than the build) stops the service with one clear
/// line, and the standalone program then ends with <see cref="ConfigurationExitCode"/>.
/// </summary>
internal sealed class StoreStartup : BackgroundService
{
    /// <summary>The process's exit code for a configuration that waiting will not fix (EX_CONFIG, which systemd can be told not to restart on).</summary>
    public const int ConfigurationExitCode = 78;

    private static readonly TimeSpan FirstPause = TimeSpan.FromMilliseconds(250);

    // Short enough that an instance is serving within a couple of seconds of its database starting.
    private static readonly TimeSpan LongestPause = TimeSpan.FromSeconds(1);

    private readonly IBackendStore _store;
    private readonly IHostApplicationLifetime _lifetime;
    private readonly ILogger<StoreStartup> _log;
    private readonly TimeProvider _time;
    private readonly TaskCompletionSource _initialised = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public StoreStartup(IBackendStore store, IHostApplicationLifetime lifetime, ILogger<StoreStartup> log, TimeProvider time)
    {
        _store = store;
        _lifetime = lifetime;
        _log = log;
        _time = time;
    }

    /// <summary>True when the store refused to serve as configured, and the service stopped for it.</summary>
    public bool Refused => _initialised.Task.Exception?.InnerException is StoreRefusedException;

    /// <summary>True once the schema is in place and requests may reach the store.</summary>
    public bool IsReady => _initialised.Task.IsCompletedSuccessfully;

    /// <summary>Completes when the schema is in place; fails with <see cref="StoreRefusedException"/> when it cannot be.</summary>
    public Task Initialised => _initialised.Task;

    /// <summary>Readies <paramref name="store"/>'s schema, waiting with growing pauses while the database is unreachable.</summary>
    /// <exception cref="StoreRefusedException">The database answered, but refuses in a way waiting will not change.</exception>
    public static async Task InitialiseAsync(IBackendStore store, ILogger log, TimeProvider time, CancellationToken cancel)
    {
        var pause = FirstPause;
        var attempts = 0;
        while (true)
        {
            try
            {
                await store.InitialiseAsync(cancel);
                if (attempts > 0)
                {
                    log.LogInformation("The database answered after {Attempts} attempts; the schema is ready", attempts + 1);
                }

                return;
            }
            catch (Exception exception) when (StoreFault.IsTransient(exception) && !cancel.IsCancellationRequested)
            {
                attempts++;
                // One line when the wait starts, then one every few seconds: a long outage should not flood the log.
                if (attempts == 1 || attempts % 10 == 0)
                {
                    log.LogWarning("The database cannot be reached yet ({Reason}); trying again every {Pause:0.##} s or sooner", exception.Message, LongestPause.TotalSeconds);
                }
            }
            catch (Exception exception) when (exception is not OperationCanceledException)
            {
                throw new StoreRefusedException(Explain(exception), exception);
            }

            await Task.Delay(pause, time, cancel);
            pause = TimeSpan.FromTicks(Math.Min(pause.Ticks * 2, LongestPause.Ticks));
        }
    }

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        try
        {
            await InitialiseAsync(_store, _log, _time, stopping);
            _initialised.TrySetResult();
        }
        catch (StoreRefusedException refused)
        {
            _log.LogCritical("The service cannot start: {Reason}", refused.Message);
            _initialised.TrySetException(refused);
            _lifetime.StopApplication();
        }
        catch (OperationCanceledException)
        {
            _initialised.TrySetCanceled(stopping);
        }
    }

    /// <summary>What the operator should change, in a sentence; never the connection string itself.</summary>
    private static string Explain(Exception exception) => exception switch
    {
        PostgresException { SqlState: "28P01" or "28000" } =>
            "PostgreSQL refused the user name or password (Backend:Postgres:ConnectionString).",
        PostgresException { SqlState: "3D000" } =>
            "the database named in Backend:Postgres:ConnectionString does not exist.",
        PostgresException { SqlState: "42501" } denied =>
            $"the database role lacks a right it needs ({denied.MessageText}); run `--migrate` as the schema's owner, and grant the service's role what the README lists.",
        PostgresException other => $"PostgreSQL refused the schema set-up: {other.SqlState}: {other.MessageText}",
        _ => exception.Message,
    };
}
