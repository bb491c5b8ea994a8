using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Scenes;
using Oskerfell.Tests.Shared;

namespace Oskerfell.Game.Tests.Frontend;

/// <summary>
/// The game's scenes on a headless host with the shipped language files and font metrics, driven
/// through the pointer and the keys, in a game world of the test's own.
/// </summary>
public abstract class ScreenFixture : IsolatedGameState
{
    protected ScreenFixture() : this(new SteppedTime(), new HeldTime())
    {
    }

    private ScreenFixture(SteppedTime realTime, HeldTime wallTime) : base(realTime, wallTime)
    {
        RealTime = realTime;
        WallTime = wallTime;
        Host.SetService<IFontMetricsSource>(Fonts);
        SceneCatalogue.RegisterAll(Host);
    }

    protected string Folder => World.Folder;

    protected SteppedTime RealTime { get; }

    /// <summary>The machine's clock as the screens see it: it moves only when a test says.</summary>
    internal HeldTime WallTime { get; }

    protected RecordingUrls Urls => World.Urls;

    protected static FontMetricsLibrary Fonts { get; } = new(TestWorld.PackagedData);

    /// <summary>Opens a scene and lets its first frames run.</summary>
    protected void Open(string scene)
    {
        Host.Scenes.LoadScene(scene);
        Tick(2);
    }

    protected void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Tick(HeadlessRunner.FrameSeconds);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, failing after <paramref name="maxSeconds"/> of game time.</summary>
    protected void TickUntil(Func<bool> done, double maxSeconds = 60)
    {
        var end = Host.Clock.Time + maxSeconds;
        while (!done())
        {
            Assert.True(Host.Clock.Time < end, "Gave up waiting.");
            Tick();
        }
    }

    protected T Find<T>(string objectName) where T : class =>
        Host.FindByName(objectName)?.Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on an object called {objectName}.");

    protected string TextOf(string objectName) => Find<TextLabel>(objectName).Text;

    /// <summary>Clicks a control with the pointer, as a player would, and lets the frames after it run.</summary>
    protected void Click(string objectName) => Click(Find<Widget>(objectName));

    protected void Click(Widget widget)
    {
        WidgetTap.On(Host, widget);
        Tick(4);
    }

    protected void Press(Key key)
    {
        var input = InputState.Of(Host);
        input.PressKey(key);
        Tick();
        input.ReleaseKey(key);
        Tick(2);
    }
}
