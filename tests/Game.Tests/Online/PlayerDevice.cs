using Oskerfell.Engine.Core;
using Oskerfell.Game.Localisation;
using Oskerfell.Game.Online;
using Oskerfell.Tests.Shared;

namespace Oskerfell.Game.Tests.Online;

/// <summary>
/// One run of the game on one device: its own data folder and settings file, a host on stepped
/// time with the online objects of the first scene, connected to <see cref="LocalService"/>.
/// The test thread plays the main thread: it ticks frames while it waits, within a generous bound.
/// </summary>
internal sealed class PlayerDevice : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>Length of one test frame, in seconds.</summary>
    public const float FrameSeconds = 0.05f;

    private readonly OnlineServices? _online;

    /// <param name="connection">The service to use, or null for a run without online features.</param>
    /// <param name="beforeFirstScene">What the executable sets up in the host before the first scene opens.</param>
    public PlayerDevice(string folder, OnlineConnection? connection, Action<GameHost>? beforeFirstScene = null)
    {
        Folder = folder;
        // Another run of the game in the test's world, with its own folder and settings file. The
        // frames step the wall clock too, so the 5-second sign-in retries come at test speed.
        Host = TestWorld.Of(GameHost.Current!).AddHost(new SteppedTime(), new SteppedTime(), folder);
        if (connection is not null) _online = OnlineServices.Start(Host, connection, folder);
        Host.Scenes.Register("First", scene =>
        {
            scene.CreateObject("Localisation").Add<LocalisationManager>();
            OnlineObjects.AddTo(scene);
        });
        beforeFirstScene?.Invoke(Host);
        Host.Scenes.LoadScene("First");
        Host.Tick(0);
    }

    public string Folder { get; }

    public GameHost Host { get; }

    public GameSparkManager Manager => GameSparkManager.instance ?? throw new InvalidOperationException("No backend manager is running.");

    public PushInbox Inbox => Host.RequireService<PushInbox>();

    public string PendingActionsPath => Path.Combine(Folder, PendingActionsFile.FileName);

    /// <summary>Ticks frames until <paramref name="done"/> holds; fails the test if it never does.</summary>
    public void TickUntil(Func<bool> done, string waitingFor)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "Gave up waiting for " + waitingFor);
            Tick();
        }
    }

    /// <summary>Ticks frames covering <paramref name="gameSeconds"/> of game time, letting the network run meanwhile.</summary>
    public void TickFor(float gameSeconds)
    {
        for (var t = 0f; t < gameSeconds; t += FrameSeconds) Tick();
    }

    public void SignIn() => TickUntil(() => Manager.authenticated && Manager.playerCountry is not null, "the sign-in and account details");

    private void Tick()
    {
        Host.Tick(FrameSeconds);
        Thread.Sleep(5);
    }

    /// <summary>Ends the run as the game does when it closes: the kept objects go (saving what they keep), then the connections.</summary>
    public void Dispose()
    {
        foreach (var kept in Host.KeptScene.Objects.ToArray()) kept.DestroyNow();
        _online?.Dispose();
    }

    /// <summary>Ends the run as a crash would: nothing gets the chance to save.</summary>
    public void Crash()
    {
        // The run's objects are simply abandoned with its host; a later device is a host of its own.
        _online?.Dispose();
    }
}
