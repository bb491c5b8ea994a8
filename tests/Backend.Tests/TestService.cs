using Oskerfell.Backend.Client;
using Oskerfell.Backend.Server;
using Oskerfell.Tests.Shared;

namespace Oskerfell.Backend.Tests;

/// <summary>The real service on 127.0.0.1 with a throw-away SQLite file and fresh credentials.</summary>
internal sealed class TestService : IAsyncDisposable
{
    private readonly string _folder;

    private TestService(string folder, BackendSettings settings, BackendHost host, CapturedLog log)
    {
        _folder = folder;
        Settings = settings;
        Host = host;
        Log = log;
    }

    /// <summary>Everything the service wrote to its log.</summary>
    public CapturedLog Log { get; }

    public BackendSettings Settings { get; }

    public BackendHost Host { get; private set; }

    public BackendCredentials Credentials => new(Settings.ApiKey, Settings.ApiSecret);

    public string DatabasePath => Path.Combine(_folder, "backend.db");

    public static async Task<TestService> StartAsync(Action<BackendSettings>? adjust = null)
    {
        var folder = Directory.CreateTempSubdirectory("oskerfell-backend-").FullName;
        var settings = FreshServiceSettings.Create(adjust);
        var log = new CapturedLog();
        var host = await BackendHost.StartAsync(0, Path.Combine(folder, "backend.db"), settings, log.AddTo);
        return new TestService(folder, settings, host, log);
    }

    /// <summary>Stops the service the way a crash would look to clients, then starts it again on the same port and file.</summary>
    public async Task RestartAsync()
    {
        var port = Host.Address.Port;
        await Host.StopAsync();
        Host = await BackendHost.StartAsync(port, DatabasePath, Settings, Log.AddTo);
    }

    /// <summary>A new device with its own data folder, reporting <paramref name="region"/>.</summary>
    public TestPlayer NewPlayer(string? region, TimeSpan? requestTimeout = null) =>
        new(this, Directory.CreateTempSubdirectory("oskerfell-device-").FullName, region, requestTimeout);

    public async ValueTask DisposeAsync()
    {
        await Host.StopAsync();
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
