using System.Collections.Concurrent;
using Oskerfell.Engine.Log;
using Oskerfell.Engine.Platform;
using Oskerfell.Engine.Services;

namespace Oskerfell.Game.Tests;

/// <summary>
/// Gives each test its own log, analytics recorder and in-memory settings store, and puts the
/// process-wide ones back afterwards.
/// </summary>
public abstract class IsolatedGameState : IDisposable
{
    private readonly Logger _previousLog = Log.Current;
    private readonly IAnalyticsService _previousAnalytics = Analytics.Service;
    private readonly PreferenceStore _previousStore = PreferenceStore.Current;
    private readonly ConcurrentQueue<(string Condition, LogType Type)> _logged = new();

    protected IsolatedGameState()
    {
        Logger = new Logger { WriteToConsole = false };
        Logger.MessageLogged += (condition, _, type) => _logged.Enqueue((condition, type));
        Log.Current = Logger;
        Analytics.Service = Recorded;
        PreferenceStore.Current = new PreferenceStore(null);
        ForgetSingletons();
    }

    /// <summary>
    /// Drops the game's long-lived singletons: one left by an earlier test would make this test's
    /// fresh copy remove itself as a duplicate and leave the test talking to a stale one.
    /// </summary>
    private static void ForgetSingletons()
    {
        Oskerfell.Game.Online.GameSparkManager.instance = null;
        Oskerfell.Game.Online.GameSparksConnection.instance = null;
        Oskerfell.Game.Localisation.LocalisationManager.instance = null;
        Oskerfell.Game.Diagnostics.LogRouter.Instance = null;
        Oskerfell.Game.Frontend.MusicPlayer.instance = null;
        Oskerfell.Game.Lane.PersistScore.instance = null;
    }

    protected Logger Logger { get; }

    protected RecordingAnalytics Recorded { get; } = new();

    protected IReadOnlyList<(string Condition, LogType Type)> Logged => _logged.ToArray();

    public virtual void Dispose()
    {
        Log.Current = _previousLog;
        Analytics.Service = _previousAnalytics;
        PreferenceStore.Current = _previousStore;
        Logger.Dispose();
        GC.SuppressFinalize(this);
    }
}
