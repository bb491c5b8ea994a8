using Oskerfell.Engine.Core;
using Oskerfell.Engine.Physics;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Lane;
using Oskerfell.Game.Scenes;

namespace Oskerfell.Game.Tests.Lane;

/// <summary>
/// The whole lane scene in a headless host with a seeded random source, and a clock to run it on; the
/// lane keeps the machine's standard pace unless <c>quickLane</c> asks for the quick one.
/// </summary>
public abstract class LaneFixture : IsolatedGameState
{
    public const float FrameSeconds = 1f / 60f;

    private BowlRecorder? _bowls;

    protected LaneFixture(int seed = 7, bool quickLane = false)
    {
        GameRandom.Install(Host, seed);
        PlayerPrefsManager.SetQuickLane(quickLane);
        SceneCatalogue.RegisterAll(Host);
        Host.Scenes.LoadScene(GameScene.Name);
        Host.Tick(FrameSeconds);
    }

    protected Ball Ball => Host.Scenes.Current.Objects.First(o => o.Name == GameScene.BallName).Get<Ball>()!;

    protected Rigidbody BallBody => Ball.GetComponent<Rigidbody>()!;

    protected GameManager Manager => Host.FindComponent<GameManager>()!;

    protected PinCounter Counter => Host.FindComponent<PinCounter>()!;

    protected PinSetter Setter => Host.FindComponent<PinSetter>()!;

    protected List<Pin> Pins => Host.FindComponents<Pin>();

    protected void Run(double seconds)
    {
        var end = Host.Clock.Time + seconds - 1e-6;
        while (Host.Clock.Time < end) Host.Tick(FrameSeconds);
    }

    protected void RunUntil(Func<bool> done, double maxSeconds)
    {
        var end = Host.Clock.Time + maxSeconds;
        while (!done() && Host.Clock.Time < end) Host.Tick(FrameSeconds);
    }

    /// <summary>Counts the calls that offer the next bowl from here on.</summary>
    protected BowlRecorder RecordBowls() => _bowls ??= new BowlRecorder(Manager);
}
