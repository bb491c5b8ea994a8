using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Oskerfell.Backend.Server.Connections;
using Oskerfell.Backend.Server.Operations;
using Oskerfell.Backend.Server.Push;
using Oskerfell.Backend.Server.Storage;

namespace Oskerfell.Backend.Server;

/// <summary>The service's parts and routes, shared by the standalone program and the in-process host.</summary>
internal static class BackendApp
{
    /// <summary>The service's parts; <paramref name="sqlitePath"/> is the database file when the settings choose SQLite.</summary>
    public static void AddBackend(this IServiceCollection services, BackendSettings settings, string sqlitePath)
    {
        services.AddSingleton(settings);
        services.AddStore(settings, sqlitePath);
        services.AddSingleton<PushRelay>();
        services.AddSingleton<SignInOperations>();
        services.AddSingleton<EventOperations>();
        services.AddSingleton<LeaderboardOperations>();
        services.AddSingleton<PushOperations>();
        services.AddSingleton<OperationDispatcher>();
        services.AddSingleton<GameSocketEndpoint>();
        services.AddSingleton<PushEndpoint>();
    }

    private static void AddStore(this IServiceCollection services, BackendSettings settings, string sqlitePath)
    {
        if (settings.Store == StoreKind.Sqlite)
        {
            services.AddSingleton<IBackendStore>(new SqliteBackendStore(sqlitePath));
        }
        else
        {
            services.AddSingleton(_ => new PostgresBackendStore(settings.Postgres.ConnectionString));
            services.AddSingleton<IReadinessProbe>(provider => provider.GetRequiredService<PostgresBackendStore>());
            services.AddSingleton<IBackendStore>(provider => provider.GetRequiredService<PostgresBackendStore>());
        }

        services.AddHostedService<StoreStartup>();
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
