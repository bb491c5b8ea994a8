using System.Security.Cryptography;
using Oskerfell.Backend.Client;
using Oskerfell.Backend.Server;
using Oskerfell.Backend.Server.Storage;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Log;
using Oskerfell.Engine.Platform;
using Oskerfell.Game;
using Oskerfell.Game.Online;
using Oskerfell.Verification;

namespace Oskerfell;

/// <summary>Chooses the game service of this run: none, a remote one, or one started inside the game.</summary>
internal static class OnlineStartup
{
    /// <summary>The service's database under the persistent data folder, when the game runs its own.</summary>
    public const string EmbeddedDatabaseName = "backend.db";

    /// <summary>
    /// The connection to use and, when the game started its own service, that service (to stop
    /// at the end). A service that cannot be reached or started leaves the game offline, never stopped.
    /// </summary>
    public static async Task<(OnlineConnection? Connection, BackendHost? Embedded)> StartAsync(GameOptions options, AppPaths paths)
    {
        if (options.Offline)
        {
            Log.Info("Playing offline (--offline): no sign-in, ranks or leaderboards.");
            return (null, null);
        }
        var settings = OnlineSettings.Load();
        if (options.BackendUrl is not null)
        {
            if (!settings.HasCredentials)
            {
                Log.Warning($"--backend needs the game's key and secret ({OnlineSettings.FileName} or OSKERFELL_BACKEND_KEY and OSKERFELL_BACKEND_SECRET); playing offline.");
                return (null, null);
            }
            var remote = new OnlineConnection(new Uri(options.BackendUrl), new BackendCredentials(settings.ApiKey, settings.ApiSecret))
            {
                DevelopmentPlayerId = settings.DevelopmentPlayerId,
                DeviceRegion = settings.DeviceRegion,
            };
            Log.Info($"Playing online against the game service at {options.BackendUrl}");
            return (remote, null);
        }

        // Nobody else talks to the game's own service, so without configured values a key and
        // secret made for this run serve as well and are never stored.
        var service = new BackendSettings
        {
            ApiKey = settings.ApiKey.Length > 0 ? settings.ApiKey : "oskerfell-embedded",
            ApiSecret = settings.ApiSecret.Length > 0 ? settings.ApiSecret : Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)),
            TestNotificationPlayers = settings.DevelopmentPlayerId.Length > 0 ? [settings.DevelopmentPlayerId] : [],
        };
        try
        {
            Directory.CreateDirectory(paths.PersistentData);
            var databasePath = Path.Combine(paths.PersistentData, EmbeddedDatabaseName);
            var replaced = DamagedDatabase.MoveAsideIfDamaged(databasePath, MachineClock.Time);
            if (replaced is var (aside, damage))
            {
                Log.Warning($"The game service's database {databasePath} was damaged ({damage}); moved aside as {aside}, starting a fresh one.");
            }
            // The game's own service plays each submitted best game again on the lane before it ranks it.
            var host = await BackendHost.StartAsync(0, databasePath, service, GameLogProvider.AddTo, new LaneVerifier());
            var embedded = new OnlineConnection(host.Address, new BackendCredentials(service.ApiKey, service.ApiSecret))
            {
                DevelopmentPlayerId = settings.DevelopmentPlayerId,
                DeviceRegion = settings.DeviceRegion,
                StartedAfresh = replaced is not null,
            };
            return (embedded, host);
        }
        catch (Exception ex)
        {
            Log.Warning($"The game's own service could not start ({ex.Message}); playing offline.");
            return (null, null);
        }
    }
}
