using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using OpenTelemetry.Metrics;
using OpenTelemetry.Resources;
using Oskerfell.Backend.Server.Connections;
using Oskerfell.Backend.Server.Monitoring;
using Oskerfell.Backend.Server.Operations;
using Oskerfell.Backend.Server.Push;
using Oskerfell.Backend.Server.Ranks;
using Oskerfell.Backend.Server.Storage;
using Oskerfell.Backend.Server.Verification;

namespace Oskerfell.Backend.Server;

/// <summary>The service's parts and routes, shared by the standalone program and the in-process host.</summary>
internal static class BackendApp
{
    /// <summary>The service's parts; <paramref name="sqlitePath"/> is the database file when the settings choose SQLite.</summary>
    public static void AddBackend(this IServiceCollection services, BackendSettings settings, string sqlitePath)
    {
        services.AddSingleton(settings);
        var time = services.AddServiceClock();
        services.AddStore(settings, sqlitePath, time);
        services.AddSingleton<StoreStartup>();
        services.AddHostedService(provider => provider.GetRequiredService<StoreStartup>());
        // A deployment of several services registers a shared kind first.
        services.TryAddSingleton<IAddressLimits, InProcessAddressLimits>();
        // Kestrel warns once per connection it turns away at a cap, which under a flood is a log line
        // per attempt; the caps are named in the start-up log instead.
        services.AddLogging(logging => logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel.Connections", LogLevel.Error));
        // One budget for the warnings about bad input from all connections together.
        services.AddSingleton(provider => new LogThrottle(
            provider.GetRequiredService<ILoggerFactory>().CreateLogger("Oskerfell.Backend.Server.BadInput"), "Bad input", settings.BadInputLogLinesPerMinute, time));
        var proxies = TrustedProxyList.Parse(settings.TrustedProxies);
        services.AddSingleton(proxies);
        services.AddSingleton(provider => new ConnectionAdmission(
            ConnectionCaps.For(settings, OpenFileLimit.Read()),
            new LogThrottle(provider.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(ConnectionAdmission).FullName!), "Connection caps", settings.LogLinesPerConnectionPerMinute, provider.GetRequiredService<LogThrottle>())));
        services.AddSingleton(provider => new SocketUpgradeGate(
            settings, provider.GetRequiredService<ConnectionAdmission>(), provider.GetRequiredService<IAddressLimits>(), provider.GetRequiredService<TimeProvider>(),
            new LogThrottle(provider.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(SocketUpgradeGate).FullName!), "Socket gate", settings.LogLinesPerConnectionPerMinute, provider.GetRequiredService<LogThrottle>())));
        services.AddOptions<KestrelServerOptions>().Configure<IAddressLimits, ConnectionAdmission, ILoggerFactory, LogThrottle>(
            (kestrel, addresses, admission, logs, badInput) => KestrelLimits.Apply(kestrel, settings, addresses, admission, proxies, logs, badInput));
        // A request's work goes on on the pool thread that took its read, and its answer is written
        // from there, rather than each step being handed to another pool thread: every hand-over
        // wakes a thread, and on a busy or virtual machine a waking thread waits its turn. The
        // threads that poll the sockets still only hand work out (unless InlineSocketScheduling).
        services.Configure<SocketTransportOptions>(sockets => sockets.UnsafePreferInlineScheduling = true);
        services.AddSingleton<PageReadGate>();
        services.AddSingleton(_ => new FairShare(settings.ServiceCapacity, time));
        services.AddHostedService<UnclaimedTokenSweeper>();
        services.AddSingleton<PushRelay>();
        services.AddSingleton<RequestMetrics>();
        services.AddSingleton<StoreFaultLog>();
        services.AddSingleton<DependencyMetrics>();
        services.AddSingleton<DependencyMonitor>();
        services.AddHostedService(provider => provider.GetRequiredService<DependencyMonitor>());
        services.AddSingleton<ReadinessEndpoint>();
        services.AddOpenTelemetry().ConfigureResource(resource => resource.AddService("oskerfell-backend")).WithMetrics(metrics => metrics
            .AddMeter(RequestMetrics.MeterName)
            .AddMeter(VerificationMetrics.MeterName)
            // The runtime's own: collections, heap, thread-pool threads, queue length and lock contention.
            .AddMeter("System.Runtime")
            .AddView(RequestMetrics.DurationName, new ExplicitBucketHistogramConfiguration { Boundaries = RequestMetrics.DurationBuckets })
            .AddAspNetCoreInstrumentation()
            .AddPrometheusExporter());
        services.AddSingleton<VerificationMetrics>();
        services.TryAddSingleton<ISubmissionQueue>(provider => CreateSubmissionQueue(provider, settings));
        services.AddSingleton<SignInOperations>();
        services.AddSingleton<RecordOperations>();
        services.AddSingleton<EventOperations>();
        services.AddSingleton<LeaderboardOperations>();
        services.AddSingleton<PushOperations>();
        services.AddSingleton<OperationDispatcher>();
        services.AddSingleton<SocketAcceptor>();
        services.AddSingleton<GameSocketEndpoint>();
        services.AddSingleton<PushEndpoint>();
    }

    /// <summary>
    /// Off: scores filed as claimed. Required with Redis: jobs on the stream the verifier processes
    /// read. Required without: games played again by the verifier the host gave (the game's own
    /// executable gives the lane), on threads of their own.
    /// </summary>
    private static ISubmissionQueue CreateSubmissionQueue(IServiceProvider provider, BackendSettings settings)
    {
        var store = provider.GetRequiredService<IBackendStore>();
        if (settings.Verification == VerificationMode.Off) return new UnverifiedFiling(store);
        var log = provider.GetRequiredService<ILoggerFactory>().CreateLogger("Oskerfell.Backend.Server.Verification");
        var metrics = provider.GetRequiredService<VerificationMetrics>();
        var time = provider.GetRequiredService<TimeProvider>();
        if (provider.GetService<RedisConnection>() is { } redis) return new StreamSubmissionQueue(redis, settings.VerificationQueueLength, log, time, metrics);
        var verifier = provider.GetService<IGameVerifier>() ?? throw new InvalidOperationException(
            "Backend:Verification is Required, but this service has no lane to play games on: configure Redis and run verifier processes " +
            "(Oskerfell.Verifier), or set Backend:Verification to Off.");
        var filer = new SubmissionFiler(store, verifier, log, time, metrics);
        return new InProcessVerification(filer, settings.VerifierThreads, settings.VerificationQueueLength, log, time, metrics);
    }

    /// <summary>SQLite alone; or PostgreSQL, with Redis in front for ranks and for notifications across instances when configured.</summary>
    internal static void AddStore(this IServiceCollection services, BackendSettings settings, string sqlitePath, TimeProvider time)
    {
        if (settings.Store == StoreKind.Sqlite)
        {
            var sqlite = new SqliteBackendStore(sqlitePath, time);
            services.AddSingleton<IBackendStore>(sqlite);
            services.AddSingleton<IReadinessProbe>(sqlite);
            services.AddSingleton<IPushNetwork, LocalPushNetwork>();
            return;
        }

        services.AddSingleton(_ => new PostgresBackendStore(settings.Postgres.BoundedConnectionString(), time));
        services.AddSingleton<IReadinessProbe>(provider => provider.GetRequiredService<PostgresBackendStore>());
        if (!settings.Redis.IsConfigured)
        {
            services.AddSingleton<IBackendStore>(provider => provider.GetRequiredService<PostgresBackendStore>());
            services.AddSingleton<IPushNetwork, LocalPushNetwork>();
            return;
        }

        services.AddSingleton(provider => new RedisConnection(settings.Redis, provider.GetRequiredService<ILogger<RedisConnection>>(), time, provider.GetRequiredService<DependencyMetrics>()));
        services.AddSingleton<IReadinessProbe>(provider => provider.GetRequiredService<RedisConnection>());
        services.AddSingleton<RedisRankedStore>();
        services.AddSingleton<IBackendStore>(provider => provider.GetRequiredService<RedisRankedStore>());
        services.AddSingleton<IBoardCopyReport>(provider => provider.GetRequiredService<RedisRankedStore>());
        services.AddSingleton<IPushNetwork, RedisPushNetwork>();
        services.AddSingleton<IAddressLimits, RedisAddressLimits>();
    }

    public static void MapBackend(this WebApplication app)
    {
        var proxies = app.Services.GetRequiredService<TrustedProxyList>();
        if (!proxies.IsEmpty)
        {
            app.UseForwardedHeaders(proxies.ForwardedHeaders());
        }

        app.Use(app.Services.GetRequiredService<SocketUpgradeGate>().InvokeAsync);
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(30) });
        app.MapGet("/health", () => "ok");
        app.MapGet("/ready", app.Services.GetRequiredService<ReadinessEndpoint>().HandleAsync);
        app.MapPrometheusScrapingEndpoint("/metrics");
        var game = app.Services.GetRequiredService<GameSocketEndpoint>();
        var push = app.Services.GetRequiredService<PushEndpoint>();
        app.Map("/ws", game.HandleAsync);
        app.Map("/push", push.HandleAsync);
    }
}
