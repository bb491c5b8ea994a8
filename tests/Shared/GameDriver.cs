using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;
using Oskerfell.Engine.Widgets;

namespace Oskerfell.Tests.Shared;

/// <summary>
/// A test's hands on a running game: frames, key presses and taps as a player makes them, and waits
/// that fail the test after a bound of real time instead of hanging it.
/// </summary>
/// <param name="host">The game being driven.</param>
/// <param name="patience">How long a wait may take by the machine's clock before the test fails.</param>
/// <param name="breather">Real time to give the world outside (a service's answers) after each waiting frame; none when null.</param>
public sealed class GameDriver(GameHost host, TimeSpan patience, Func<TimeSpan>? breather = null)
{
    /// <summary>One frame of the headless game.</summary>
    public const float FrameSeconds = HeadlessRunner.FrameSeconds;

    public GameHost Host => host;

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) host.Tick(FrameSeconds);
    }

    /// <summary>A key pressed for a frame and released, then two frames for what it opened to settle.</summary>
    public void Press(Key key)
    {
        var input = InputState.Of(host);
        input.PressKey(key);
        Tick();
        input.ReleaseKey(key);
        Tick(2);
    }

    /// <summary>A tap on the middle of a control, and the frames a tap takes to land.</summary>
    public void Tap(Widget widget)
    {
        WidgetTap.On(host, widget);
        Tick(4);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds.</summary>
    public void TickUntil(Func<bool> done, string waitingFor) => TickUntil(() => done() ? this : null, waitingFor);

    /// <summary>Runs frames until <paramref name="probe"/> finds what it looks for, and returns it.</summary>
    public T TickUntil<T>(Func<T?> probe, string waitingFor) where T : class
    {
        var deadline = DateTime.UtcNow + patience;
        while (true)
        {
            if (probe() is { } found) return found;
            Assert.True(DateTime.UtcNow < deadline, "Gave up waiting for " + waitingFor);
            Tick();
            if (breather?.Invoke() is { } pause && pause > TimeSpan.Zero) Thread.Sleep(pause);
        }
    }
}
