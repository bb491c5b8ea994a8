using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;
using Oskerfell.Game.Frontend;

namespace Oskerfell.Game.Tests.Frontend;

public class SwipeTests : IsolatedGameState
{
    [Theory]
    [InlineData(0, 1, SwipeDirection.Up)]
    [InlineData(0.49f, 0.8716f, SwipeDirection.Up)]
    [InlineData(0.5f, 0.8660254f, SwipeDirection.None)]
    [InlineData(-0.5f, -0.8660254f, SwipeDirection.None)]
    [InlineData(0, -1, SwipeDirection.Down)]
    [InlineData(-1, 0, SwipeDirection.Left)]
    [InlineData(0.8660254f, 0.5f, SwipeDirection.None)]
    [InlineData(0.8716f, -0.49f, SwipeDirection.Right)]
    [InlineData(0.7071f, 0.7071f, SwipeDirection.None)]
    [InlineData(0, 0, SwipeDirection.None)]
    public void A_swipe_counts_only_within_30_degrees_of_an_axis(float x, float y, SwipeDirection expected) =>
        Assert.Equal(expected, SwipeScript.Classify(new Vector2(x, y)));

    private sealed class Receiver : Component, ISwipeDirectionReceiver
    {
        public readonly List<string> Calls = new();

        public void SwipedLeft() => Calls.Add("left");

        public void SwipedRight() => Calls.Add("right");

        public void SwipedUp() => Calls.Add("up");

        public void SwipedDown() => Calls.Add("down");
    }

    [Fact]
    public void A_drag_reaches_the_receiver_whatever_its_length_and_a_tap_reaches_nothing()
    {
        var host = new GameHost(new SteppedTime());
        var target = host.CreateObject("Target");
        var receiver = target.Add<Receiver>();
        host.CreateObject("Swipes").Add<SwipeScript>(s => s.SwipeReceiverObject = target);
        var input = InputState.Of(host);
        void Play(PointerScript script)
        {
            input.Simulate(script);
            for (var i = 0; i < 30; i++) host.Tick(1 / 60f);
        }

        Play(PointerScript.Drag(new Vector2(500, 300), new Vector2(100, 310), 0.2f));
        Play(PointerScript.Drag(new Vector2(500, 300), new Vector2(502, 340), 0.05f));
        Play(PointerScript.Tap(new Vector2(400, 400)));

        Assert.Equal(["left", "up"], receiver.Calls);
    }
}
