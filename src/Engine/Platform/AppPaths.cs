using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Platform;

/// <summary>The folders the game reads from and writes to.</summary>
public sealed class AppPaths
{
    public const string AppFolderName = "Oskerfell";

    public AppPaths(string packagedData, string persistentData, string configuration)
    {
        PackagedData = packagedData;
        PersistentData = persistentData;
        Configuration = configuration;
    }

    /// <summary>Read-only data shipped with the game (language files, fonts).</summary>
    public string PackagedData { get; }

    /// <summary>Where the game keeps what it writes: logs, analytics, device identity, pending actions.</summary>
    public string PersistentData { get; }

    /// <summary>Where the settings file lives.</summary>
    public string Configuration { get; }

    public string PreferencesFile => Path.Combine(Configuration, "preferences.json");

    public string LogFile => Path.Combine(PersistentData, "Logs", "oskerfell.log");

    public string AnalyticsFile => Path.Combine(PersistentData, "analytics.jsonl");

    /// <summary>The folders of a game: the ones registered with <paramref name="host"/>, else the user's.</summary>
    public static AppPaths Of(GameHost host) => host.GetOrAddService(static _ => ForUser(null));

    /// <summary>
    /// The user's folders (XDG on Linux, the roaming and local application data elsewhere), or
    /// everything under <paramref name="dataDirectory"/> when one is given.
    /// </summary>
    public static AppPaths ForUser(string? dataDirectory)
    {
        var packaged = Path.Combine(AppContext.BaseDirectory, "assets");
        if (!string.IsNullOrEmpty(dataDirectory))
        {
            var root = Path.GetFullPath(dataDirectory);
            return new AppPaths(packaged, root, root);
        }
        var config = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        var data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(config)) config = Path.GetTempPath();
        if (string.IsNullOrEmpty(data)) data = config;
        return new AppPaths(packaged, Path.Combine(data, AppFolderName), Path.Combine(config, AppFolderName));
    }
}
