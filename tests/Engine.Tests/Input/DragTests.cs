using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;
using Oskerfell.Engine.Log;

namespace Oskerfell.Engine.Tests.Input;

public class DragTests
{
    private readonly GameHost _host = new(new SteppedTime());
    private readonly InputState _input;
    private readonly List<LogType> _log = new();
    private readonly LaneProbe _lane;

    public DragTests()
    {
        var logger = new Logger { WriteToConsole = false };
        logger.MessageLogged += (_, _, type) => _log.Add(type);
        _host.SetService(logger);
        _input = InputState.Of(_host);
        _input.ScreenSize = new Vector2(1280, 720);
        var lane = _host.CreateObject("Lane");
        lane.Add<DragArea>();
        _lane = lane.Add<LaneProbe>();
        _host.Tick(0);
    }

    /// <summary>Writes down each step of a drag, and reads the pointer and game time at its ends the way the ball's launch does.</summary>
    private sealed class LaneProbe : Component, IDragHandler
    {
        public readonly List<string> Events = new();
        public Vector2 StartPosition;
        public Vector2 EndPosition;
        public double StartTime = double.NaN;
        public double EndTime = double.NaN;

        public void OnDragBegin(PointerEventData pointer)
        {
            Events.Add($"begin {pointer.Position}");
            StartPosition = InputState.Of(Host).PointerPosition;
            StartTime = Clock.Time;
        }

        public void OnDrag(PointerEventData pointer) => Events.Add("drag");

        public void OnDragEnd(PointerEventData pointer)
        {
            Events.Add($"end {pointer.Position} {pointer.Time - pointer.PressTime:0.00}");
            EndPosition = InputState.Of(Host).PointerPosition;
            EndTime = Clock.Time;
        }
    }

    /// <summary>A widget layer with one button in the bottom-left corner.</summary>
    private sealed class ButtonLayer : IPressClaimer, IDragHandler
    {
        public int Presses;
        public int ClaimPriority => 100;

        public InputState Input = null!;

        /// <summary>Hit-tests in window pixels as widgets are laid out: the button is 100 px tall at the bottom of a 720 px window.</summary>
        public IDragHandler? ClaimPress(PointerEventData press)
        {
            var window = Input.ToWindowPixels(press.Position);
            return window.X < 200 && window.Y >= 620 ? this : null;
        }

        public void OnDragBegin(PointerEventData pointer) => Presses++;
        public void OnDrag(PointerEventData pointer) { }
        public void OnDragEnd(PointerEventData pointer) { }
    }

    private void RunScript(PointerScript script, float dt)
    {
        _input.Simulate(script);
        for (var i = 0; i < 1000 && (_input.IsSimulating || _lane.Events.Count == 0); i++) _host.Tick(dt);
        _host.Tick(dt);
    }

    [Theory]
    [InlineData(1f / 60)]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    public void A_scripted_drag_reaches_the_lane_as_a_persons_drag_would(float dt)
    {
        RunScript(PointerScript.Drag(new Vector2(640, 100), new Vector2(660, 500), 0.5f), dt);

        Assert.Equal(new Vector2(640, 100), _lane.StartPosition);
        Assert.Equal(new Vector2(660, 500), _lane.EndPosition);
        var frames = Math.Ceiling(0.5 / dt - 1e-6);
        Assert.Equal(frames * dt, _lane.EndTime - _lane.StartTime, 4);
        Assert.Equal("begin <640, 100>", _lane.Events[0]);
        Assert.StartsWith("end <660, 500>", _lane.Events[^1]);
        Assert.Equal((int)frames, _lane.Events.Count(e => e == "drag"));
        Assert.EndsWith((frames * dt).ToString("0.00"), _lane.Events[^1]); // real time stamps
    }

    [Fact]
    public void A_widget_claims_presses_over_it_before_the_lane_sees_them()
    {
        var buttons = new ButtonLayer { Input = _input };
        PointerDispatcher.Of(_host).AddClaimer(buttons);

        RunScript(PointerScript.Tap(new Vector2(50, 50)), 0.1f);
        Assert.Equal(1, buttons.Presses);
        Assert.Empty(_lane.Events);

        RunScript(PointerScript.Tap(new Vector2(640, 50)), 0.1f);
        Assert.Equal(1, buttons.Presses);
        Assert.Equal(2, _lane.Events.Count);
    }

    [Fact]
    public void A_drag_area_ignores_presses_outside_it_and_a_disabled_one_hears_no_more()
    {
        _lane.SceneObject.Get<DragArea>()!.Area = new ScreenRect(0, 300, 1280, 420);
        RunScript(PointerScript.Tap(new Vector2(640, 100)), 0.1f);
        Assert.Empty(_lane.Events);

        _input.Simulate(new PointerScript().Press(new Vector2(640, 400)).MoveTo(new Vector2(640, 600), 1f).Release());
        _host.Tick(0.1f);
        _host.Tick(0.1f);
        _lane.SceneObject.Get<DragArea>()!.Enabled = false;
        for (var i = 0; i < 15; i++) _host.Tick(0.1f);

        Assert.Equal(new[] { "begin <640, 400>", "drag" }, _lane.Events);
        Assert.True(double.IsNaN(_lane.EndTime));
        Assert.Empty(_log);
    }
}
