using Oskerfell.Backend.Client;
using Oskerfell.Backend.Server;
using Oskerfell.Backend.Server.Verification;
using Oskerfell.Tests.Shared;
using Oskerfell.Game.Online;

namespace Oskerfell.Game.Tests.Online;

/// <summary>The real game service on 127.0.0.1 with its own SQLite file and fresh credentials.</summary>
internal sealed class LocalService : IAsyncDisposable
{
    private readonly string _folder;
    private readonly BackendSettings _settings;
    private readonly IGameVerifier? _verifier;
    private BackendHost? _host;
    private int _port;

    private LocalService(string folder, BackendSettings settings, BackendHost host, IGameVerifier? verifier)
    {
        _folder = folder;
        _settings = settings;
        _verifier = verifier;
        _host = host;
        _port = host.Address.Port;
    }

    public Uri Address => new($"http://127.0.0.1:{_port}/");

    public BackendCredentials Credentials => new(_settings.ApiKey, _settings.ApiSecret);

    /// <param name="verifier">What plays submitted games again when the settings require it.</param>
    public static async Task<LocalService> StartAsync(Action<BackendSettings>? adjust = null, IGameVerifier? verifier = null)
    {
        var folder = Directory.CreateTempSubdirectory("oskerfell-service-").FullName;
        var settings = FreshServiceSettings.Create(adjust);
        var host = await BackendHost.StartAsync(0, Path.Combine(folder, "backend.db"), settings, verifier: verifier);
        return new LocalService(folder, settings, host, verifier);
    }

    /// <summary>The connection a device reporting <paramref name="region"/> uses.</summary>
    public OnlineConnection ConnectionFor(string? region, TimeSpan? requestTimeout = null) =>
        new(Address, Credentials) { DeviceRegion = region, RequestTimeout = requestTimeout ?? TimeSpan.FromSeconds(20) };

    /// <summary>Stops listening and drops every connection, as a crash of the service would.</summary>
    public async Task StopAsync()
    {
        if (_host is null) return;
        await _host.StopAsync();
        _host = null;
    }

    /// <summary>Starts again on the same port and file.</summary>
    public async Task RestartAsync()
    {
        await StopAsync();
        _host = await BackendHost.StartAsync(_port, Path.Combine(_folder, "backend.db"), _settings, verifier: _verifier);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // SQLite may hold the file a moment longer; the temp folder is left for the OS.
        }
    }
}
