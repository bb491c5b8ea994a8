using Oskerfell.Backend.Server;
using Oskerfell.Backend.Server.Connections;
using Oskerfell.Backend.Server.Storage;
using Oskerfell.Backend.Server.Verification;

const string MigrateOption = "--migrate";
var migrateOnly = args.Contains(MigrateOption);
// Settings beside the executable, wherever the service is started from.
var builder = WebApplication.CreateBuilder(new WebApplicationOptions
{
    Args = [.. args.Where(arg => arg != MigrateOption)],
    ContentRootPath = AppContext.BaseDirectory,
});
var settings = builder.Configuration.GetSection(BackendSettings.SectionName).Get<BackendSettings>() ?? new BackendSettings();
try
{
    settings.Validate(needsCredentials: !migrateOnly);
}
catch (InvalidOperationException refused)
{
    await Console.Error.WriteLineAsync("The service cannot start: " + refused.Message);
    return StoreStartup.ConfigurationExitCode;
}

// The standalone service knows no lane: the games of submitted scores are played by verifier processes, through Redis.
if (!migrateOnly && settings.Verification == VerificationMode.Required && !settings.Redis.IsConfigured)
{
    await Console.Error.WriteLineAsync("The service cannot start: Backend:Verification is Required, and the games of submitted scores are " +
        "played again by verifier processes reading Redis: configure Backend:Redis and run verifiers, or set Backend:Verification to Off.");
    return StoreStartup.ConfigurationExitCode;
}

InlineSocketCompletions.ApplyToProcess(settings);
builder.Services.AddBackend(settings, settings.DatabasePath);
builder.Services.Configure<HostOptions>(options => options.ShutdownTimeout = TimeSpan.FromSeconds(settings.ShutdownSeconds));

var app = builder.Build();
if (migrateOnly)
{
    return await MigrateAsync(app, settings);
}

app.MapBackend();
// Taken before the run, which disposes the services when it ends.
var startup = app.Services.GetRequiredService<StoreStartup>();
await app.RunAsync();
return startup.Refused ? StoreStartup.ConfigurationExitCode : 0;

// Applies the schema and ends, for a deployment that migrates as a step of its own (as the schema's
// owner) and runs the instances under a role that may only read and write the tables.
static async Task<int> MigrateAsync(WebApplication app, BackendSettings settings)
{
    var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Oskerfell.Backend.Server.Migrate");
    using var interrupted = new CancellationTokenSource();
    Console.CancelKeyPress += (_, press) =>
    {
        press.Cancel = true;
        interrupted.Cancel();
    };
    try
    {
        // The database alone: with Redis in front, the ranked store would also start copying boards.
        IBackendStore schema = settings.Store == StoreKind.Postgres ? app.Services.GetRequiredService<PostgresBackendStore>() : app.Services.GetRequiredService<IBackendStore>();
        await StoreStartup.InitialiseAsync(schema, log, app.Services.GetRequiredService<TimeProvider>(), interrupted.Token);
        log.LogInformation("The schema is ready");
        return 0;
    }
    catch (StoreRefusedException refused)
    {
        log.LogCritical("The schema cannot be applied: {Reason}", refused.Message);
        return StoreStartup.ConfigurationExitCode;
    }
    catch (OperationCanceledException)
    {
        return 130;
    }
}
