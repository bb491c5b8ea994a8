using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Oskerfell.Backend.Server.Storage;
using Oskerfell.Backend.Server.Verification;

namespace Oskerfell.Backend.Server;

/// <summary>
/// The service running inside another process (the game on a fresh machine, tests, benchmarks):
/// Kestrel on the given address with an SQLite file (or the shared store the settings name), configured only by the settings passed in.
/// </summary>
public sealed class BackendHost : IAsyncDisposable
{
    private readonly WebApplication _app;

    private BackendHost(WebApplication app, Uri address)
    {
        _app = app;
        Address = address;
    }

    /// <summary>The bound HTTP address, for example http://127.0.0.1:41234/ (the real port when started on port 0).</summary>
    public Uri Address { get; }

    /// <summary>The game's request socket.</summary>
    public Uri SocketUri => new UriBuilder(Address) { Scheme = "ws", Path = "/ws" }.Uri;

    /// <summary>The push relay socket.</summary>
    public Uri PushUri => new UriBuilder(Address) { Scheme = "ws", Path = "/push" }.Uri;

    /// <summary>Starts on 127.0.0.1 at <paramref name="port"/> (0 for any free port).</summary>
    public static Task<BackendHost> StartAsync(int port, string databasePath, BackendSettings settings, Action<ILoggingBuilder>? configureLogging = null,
        IGameVerifier? verifier = null, CancellationToken cancel = default) =>
        StartAsync($"http://127.0.0.1:{port}", databasePath, settings, configureLogging, verifier, cancel);

    /// <summary>
    /// Starts listening on <paramref name="url"/> (for example http://127.0.0.1:0) with the SQLite
    /// file at <paramref name="databasePath"/>, or the shared store the settings name. The service logs nowhere unless
    /// <paramref name="configureLogging"/> adds a destination (the game's own log, for example). With
    /// verification required, <paramref name="verifier"/> plays the submitted games again.
    /// </summary>
    public static async Task<BackendHost> StartAsync(string url, string databasePath, BackendSettings settings, Action<ILoggingBuilder>? configureLogging = null,
        IGameVerifier? verifier = null, CancellationToken cancel = default)
    {
        settings.Validate();
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        // Only what the caller passed in: no appsettings.json or environment of the host process.
        builder.Configuration.Sources.Clear();
        builder.Configuration.AddInMemoryCollection();
        builder.Logging.ClearProviders();
        configureLogging?.Invoke(builder.Logging);
        builder.WebHost.UseUrls(url);
        builder.Services.Configure<HostOptions>(options => options.ShutdownTimeout = TimeSpan.FromSeconds(2));
        builder.Services.AddSingleton<IHostLifetime, InProcessLifetime>();
        if (verifier is not null) builder.Services.AddSingleton(verifier);
        builder.Services.AddBackend(settings, databasePath);

        var app = builder.Build();
        try
        {
            app.MapBackend();
            await app.StartAsync(cancel);
            // The game talks at once: its store must be ready before it gets the address.
            await app.Services.GetRequiredService<StoreStartup>().Initialised.WaitAsync(cancel);
        }
        catch
        {
            // The store and every other part close with the application's services.
            await app.DisposeAsync();
            throw;
        }

        var address = new Uri(app.Urls.First());
        app.Logger.LogInformation("The game service is listening on {Address}", address);
        return new BackendHost(app, address);
    }

    /// <summary>Stops listening and drops every connection.</summary>
    public async Task StopAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    public ValueTask DisposeAsync() => new(StopAsync());
}
