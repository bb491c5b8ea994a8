using Microsoft.Extensions.Hosting;

namespace Oskerfell.Backend.Server;

/// <summary>
/// The lifetime of a service hosted inside another program: it leaves the process's signals (Ctrl+C,
/// SIGTERM) to that program, which stops the service when it ends, instead of catching them itself.
/// </summary>
internal sealed class InProcessLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
