using Oskerfell.Engine.Core;
using Oskerfell.Engine.Log;
using Oskerfell.Tests.Shared;

namespace Oskerfell.Game.Tests;

/// <summary>Gives each test a game world of its own (see <see cref="TestWorld"/>): host, log, analytics recorder, settings, singletons.</summary>
public abstract class IsolatedGameState : IDisposable
{
    protected IsolatedGameState(IRealTimeSource? realTime = null, IRealTimeSource? wallTime = null) =>
        World = new TestWorld(realTime, wallTime);

    protected TestWorld World { get; }

    /// <summary>The world's host: the current one for the test's thread.</summary>
    protected GameHost Host => World.Host;

    protected Logger Logger => World.Logger;

    protected RecordingAnalytics Recorded => World.Analytics;

    protected IReadOnlyList<(string Condition, LogType Type)> Logged => World.Logged;

    public virtual void Dispose()
    {
        World.Dispose();
        GC.SuppressFinalize(this);
    }
}
