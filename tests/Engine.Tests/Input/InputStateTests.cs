using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;

namespace Oskerfell.Engine.Tests.Input;

public class InputStateTests
{
    private readonly GameHost _host = new(new SteppedTime());
    private readonly InputState _input;

    public InputStateTests()
    {
        _host.SetService(new Oskerfell.Engine.Log.Logger { WriteToConsole = false });
        _input = InputState.Of(_host);
        _host.Tick(0);
    }

    private string Buttons() =>
        $"{(_input.IsButtonPressed() ? "P" : "-")}{(_input.IsButtonHeld() ? "H" : "-")}{(_input.IsButtonReleased() ? "R" : "-")}";

    [Fact]
    public void Buttons_and_keys_show_their_edges_for_exactly_one_frame()
    {
        _input.MovePointer(new Vector2(10, 20));
        _input.PressButton();
        _input.PressKey(Key.Space);
        _input.TypeText("ab");
        Assert.Equal("---", Buttons()); // written input waits for the next frame

        _host.Tick(0.1f);
        Assert.Equal("PH-", Buttons());
        Assert.Equal(new Vector2(10, 20), _input.PointerPosition);
        Assert.True(_input.IsKeyPressed(Key.Space) && _input.IsKeyHeld(Key.Space));
        Assert.Equal("ab", _input.TypedText);

        _host.Tick(0.1f);
        Assert.Equal("-H-", Buttons());
        Assert.False(_input.IsKeyPressed(Key.Space));
        Assert.Equal("", _input.TypedText);

        _input.ReleaseButton();
        _input.ReleaseKey(Key.Space);
        _host.Tick(0.1f);
        Assert.Equal("--R", Buttons());
        Assert.True(_input.IsKeyReleased(Key.Space) && !_input.IsKeyHeld(Key.Space));

        _input.PressButton(); // a click quicker than a frame still shows both edges
        _input.ReleaseButton();
        _host.Tick(0.1f);
        Assert.Equal("P-R", Buttons());
    }

    [Fact]
    public void Input_written_during_a_frame_does_not_change_that_frame()
    {
        var writer = _host.CreateObject("Hand").Add<WritesThenReads>();
        _host.Tick(0.1f);
        Assert.False(writer.SawPressInSameFrame);
        _host.Tick(0.1f);
        Assert.True(_input.IsButtonHeld());
    }

    private sealed class WritesThenReads : Component
    {
        public bool SawPressInSameFrame { get; private set; }

        protected override void OnFrame()
        {
            var input = InputState.Of(Host);
            input.PressButton();
            SawPressInSameFrame |= input.IsButtonPressed();
        }
    }

    [Fact]
    public void Touches_go_through_their_phases_and_leave_after_ending()
    {
        var phases = new List<string>();
        void Frame()
        {
            _host.Tick(0.1f);
            phases.Add(string.Join(",", _input.Touches.Select(t => $"{t.FingerId}{t.Phase}")));
        }

        _input.BeginTouch(1, new Vector2(100, 100));
        Frame();
        Frame();
        _input.MoveTouch(1, new Vector2(100, 140));
        _input.BeginTouch(2, new Vector2(5, 5));
        Frame();
        Assert.Equal(new Vector2(0, 40), _input.GetTouch(0).DeltaPosition);
        Assert.Equal(new Vector2(100, 100), _input.GetTouch(0).StartPosition);
        _input.EndTouch(1, new Vector2(100, 150));
        _input.CancelTouch(2);
        Frame();
        Frame();

        Assert.Equal(new[] { "1Began", "1Stationary", "1Moved,2Began", "1Ended,2Canceled", "" }, phases);
    }
}
