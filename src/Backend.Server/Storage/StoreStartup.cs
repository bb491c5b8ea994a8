using Microsoft.Extensions.Hosting;

namespace Oskerfell.Backend.Server.Storage;

/// <summary>Creates or migrates the schema before the service takes its first connection.</summary>
internal sealed class StoreStartup : IHostedService
{
    private readonly IBackendStore _store;

    public StoreStartup(IBackendStore store)
    {
        _store = store;
    }

    public Task StartAsync(CancellationToken cancel) => _store.InitialiseAsync(cancel);

    public Task StopAsync(CancellationToken cancel) => Task.CompletedTask;
}
