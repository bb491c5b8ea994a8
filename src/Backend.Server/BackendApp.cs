using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using Oskerfell.Backend.Server.Connections;
using Oskerfell.Backend.Server.Operations;
using Oskerfell.Backend.Server.Push;
using Oskerfell.Backend.Server.Storage;

namespace Oskerfell.Backend.Server;

/// <summary>The service's parts and routes, shared by the standalone program and the in-process host.</summary>
internal static class BackendApp
{
    public static void AddBackend(this IServiceCollection services, BackendSettings settings, IBackendStore store)
    {
        services.AddSingleton(settings);
        services.AddSingleton(store);
        // A deployment of several services registers a shared kind first.
        services.TryAddSingleton<IAddressLimits, InProcessAddressLimits>();
        // One budget for the warnings about bad input from all connections together.
        services.AddSingleton(provider => new LogThrottle(
            provider.GetRequiredService<ILoggerFactory>().CreateLogger("Oskerfell.Backend.Server.BadInput"), "Bad input", settings.BadInputLogLinesPerMinute));
        services.AddOptions<KestrelServerOptions>().Configure<IAddressLimits, ILoggerFactory, LogThrottle>(
            (kestrel, addresses, logs, badInput) => KestrelLimits.Apply(kestrel, settings, addresses, logs, badInput));
        services.AddSingleton<PageReadGate>();
        services.AddHostedService<UnclaimedTokenSweeper>();
        services.AddSingleton<PushRelay>();
        services.AddSingleton<SignInOperations>();
        services.AddSingleton<EventOperations>();
        services.AddSingleton<LeaderboardOperations>();
        services.AddSingleton<PushOperations>();
        services.AddSingleton<OperationDispatcher>();
        services.AddSingleton<GameSocketEndpoint>();
        services.AddSingleton<PushEndpoint>();
    }

    public static void MapBackend(this WebApplication app)
    {
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(30) });
        app.MapGet("/health", () => "ok");
        var game = app.Services.GetRequiredService<GameSocketEndpoint>();
        var push = app.Services.GetRequiredService<PushEndpoint>();
        app.Map("/ws", game.HandleAsync);
        app.Map("/push", push.HandleAsync);
    }
}
