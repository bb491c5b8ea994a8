using System.Collections.Concurrent;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Log;
using Oskerfell.Engine.Platform;
using Oskerfell.Engine.Services;

namespace Oskerfell.Tests.Shared;

/// <summary>
/// A whole game world for one test: a host whose folders are a fresh temporary folder, with its own
/// quiet log, recorded analytics and addresses, settings kept in memory, the build's packaged data
/// and a computer that speaks English in no country. Everything the game keeps for the length of a
/// run (its singletons, settings, services) hangs off the host, so a test beside another shares
/// nothing with it, and disposing the world ends it all.
/// </summary>
public sealed class TestWorld : IDisposable
{
    private readonly ConcurrentQueue<(string Condition, LogType Type)> _logged = new();
    private readonly List<string> _folders = new();

    /// <param name="realTime">The host's real time; stepped with the frames unless given.</param>
    /// <param name="wallTime">The host's wall time; the machine's clock unless given.</param>
    public TestWorld(IRealTimeSource? realTime = null, IRealTimeSource? wallTime = null)
    {
        Logger = new Logger { WriteToConsole = false };
        Logger.MessageLogged += (condition, _, type) => _logged.Enqueue((condition, type));
        Folder = NewFolder();
        Host = AddHost(realTime ?? new SteppedTime(), wallTime, Folder, settingsOnDisk: false);
    }

    /// <summary>The world's first host, made current for the test's thread and the tasks it starts.</summary>
    public GameHost Host { get; }

    /// <summary>The persistent data and configuration folder of <see cref="Host"/>.</summary>
    public string Folder { get; }

    public Logger Logger { get; }

    public IReadOnlyList<(string Condition, LogType Type)> Logged => _logged.ToArray();

    public RecordingAnalytics Analytics { get; } = new();

    public RecordingUrls Urls { get; } = new();

    /// <summary>What the computer says its user speaks.</summary>
    public SystemLanguage Language { get; set; } = SystemLanguage.English;

    /// <summary>Where the computer says its user is; null when it does not say.</summary>
    public string? Country { get; set; }

    /// <summary>A fresh temporary folder, deleted with the world.</summary>
    public string NewFolder()
    {
        var folder = Directory.CreateTempSubdirectory("oskerfell-world-").FullName;
        lock (_folders) _folders.Add(folder);
        return folder;
    }

    /// <summary>
    /// Another run of the game in this world (a second device, a restart), sharing the log, analytics,
    /// addresses and computer, with its folders and settings file in <paramref name="folder"/>. It
    /// becomes the current host.
    /// </summary>
    public GameHost AddHost(IRealTimeSource? realTime, IRealTimeSource? wallTime, string folder, bool settingsOnDisk = true)
    {
        var host = new GameHost(realTime, wallTime);
        var paths = new AppPaths(PackagedData, folder, folder);
        host.SetService(this);
        host.SetService(paths);
        host.SetService(new PreferenceStore(settingsOnDisk ? paths.PreferencesFile : null));
        host.SetService(Logger);
        host.SetService<IAnalyticsService>(Analytics);
        host.SetService<IUrlOpener>(Urls);
        host.SetService(new SystemLocale(() => Language, () => Country));
        return host;
    }

    /// <summary>The world a host belongs to.</summary>
    public static TestWorld Of(GameHost host) => host.RequireService<TestWorld>();

    /// <summary>The data shipped with the build (language files, fonts).</summary>
    public static string PackagedData => AppPaths.ForUser(null).PackagedData;

    public void Dispose()
    {
        Logger.Dispose();
        lock (_folders)
            foreach (var folder in _folders)
            {
                try
                {
                    Directory.Delete(folder, recursive: true);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // A file still held by a closing connection; the temporary folder is left for the machine.
                }
            }
    }
}
