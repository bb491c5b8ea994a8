using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Oskerfell.Backend.Server.Monitoring;
using Oskerfell.Backend.Server.Storage;

namespace Oskerfell.Backend.Server.Verification;

/// <summary>What a verifier process runs of the service.</summary>
public static class VerifierServices
{
    /// <summary>
    /// A verifier process's parts: the deployment's store (PostgreSQL with Redis) and the workers that
    /// play the stream's jobs with <paramref name="verifier"/> and file their outcomes.
    /// </summary>
    public static void AddStreamVerifier(this IServiceCollection services, BackendSettings settings, IGameVerifier verifier)
    {
        if (settings.Store != StoreKind.Postgres || !settings.Redis.IsConfigured)
            throw new InvalidOperationException("A verifier process reads its jobs from Redis and files them in PostgreSQL: set Backend:Store to Postgres and Backend:Redis:Configuration.");
        services.AddSingleton(settings);
        var time = services.AddServiceClock();
        services.AddStore(settings, sqlitePath: "", time);
        services.AddHostedService<StoreStartup>();
        services.AddMetrics();
        services.AddSingleton<DependencyMetrics>();
        services.AddSingleton<VerificationMetrics>();
        services.AddSingleton(verifier);
        services.AddSingleton(provider => new SubmissionFiler(provider.GetRequiredService<IBackendStore>(), verifier,
            provider.GetRequiredService<ILoggerFactory>().CreateLogger("Oskerfell.Backend.Server.Verification"),
            provider.GetRequiredService<TimeProvider>(), provider.GetRequiredService<VerificationMetrics>()));
        services.AddHostedService<StreamVerifierWorker>();
    }
}
