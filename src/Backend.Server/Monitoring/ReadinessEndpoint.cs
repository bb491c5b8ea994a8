using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;
using Oskerfell.Backend.Server.Storage;

namespace Oskerfell.Backend.Server.Monitoring;

/// <summary>
/// /ready, from what the dependency monitor last found, so it answers at once whatever hangs:
/// 200 "ok"; 200 "degraded" while Redis is down or refusing writes and the ranks come from
/// PostgreSQL (the instance serves, slower); 503 while the schema is not yet in place
/// ("starting"), the store of the truth is down ("unavailable") or the instance is shutting
/// down ("stopping"). The body names each store with "up", "degraded" or "down", or "rebuilding"
/// for one that answers while boards it lost are copied back into it (the answers meanwhile come,
/// slower, from the database).
/// </summary>
internal sealed class ReadinessEndpoint
{
    private readonly DependencyMonitor _monitor;
    private readonly StoreStartup _startup;
    private readonly IHostApplicationLifetime _lifetime;
    private readonly IReadOnlyList<IBoardCopyReport> _copies;

    // How long the copy report may take before /ready answers without it.
    private static readonly TimeSpan CopyPatience = TimeSpan.FromMilliseconds(500);

    public ReadinessEndpoint(DependencyMonitor monitor, StoreStartup startup, IHostApplicationLifetime lifetime, IEnumerable<IBoardCopyReport> copies)
    {
        _monitor = monitor;
        _startup = startup;
        _lifetime = lifetime;
        _copies = [.. copies];
    }

    public async Task<IResult> HandleAsync(CancellationToken cancel)
    {
        var states = _monitor.States.ToList();
        var status = _lifetime.ApplicationStopping.IsCancellationRequested ? "stopping"
            : !_startup.IsReady || !_monitor.HasProbed ? "starting"
            : states.Any(store => store.Essential && store.State != DependencyState.Up) ? "unavailable"
            : states.Any(store => store.State != DependencyState.Up) ? "degraded"
            : "ok";
        var body = new JsonObject { ["status"] = status };
        foreach (var (name, state, _) in states)
        {
            body[name] = state.ToString().ToLowerInvariant();
        }

        foreach (var copy in _copies)
        {
            if (body[copy.Name]?.GetValue<string>() == "up" && await CopyingAsync(copy, cancel))
            {
                body[copy.Name] = "rebuilding";
            }
        }

        return Results.Text(body.ToJsonString(), "application/json",
            statusCode: status is "ok" or "degraded" ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
    }

    private static async Task<bool> CopyingAsync(IBoardCopyReport copy, CancellationToken cancel)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(CopyPatience);
        try
        {
            return await copy.CopyingAsync(deadline.Token).WaitAsync(deadline.Token);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return false;
        }
    }
}
