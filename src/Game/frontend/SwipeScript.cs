using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;
using Oskerfell.Engine.Log;

namespace Oskerfell.Game.Frontend;

/// <summary>
/// Turns a press and release of the pointer into a swipe direction for the receiver on
/// <see cref="SwipeReceiverObject"/>. A swipe within 30° of an axis counts; diagonals and taps do not.
/// </summary>
public sealed class SwipeScript : Component
{
    /// <summary>Half the width of the band around an axis, as a component of the unit swipe (sin 30°).</summary>
    private const float AxisBand = 0.5f;

    public SceneObject? SwipeReceiverObject;
    public ISwipeDirectionReceiver? SwipeReceiver;

    /// <summary>Where the press began, in screen pixels.</summary>
    public Vector2 firstPressPos;

    /// <summary>Where it was released, in screen pixels.</summary>
    public Vector2 secondPressPos;

    /// <summary>The swipe's direction as a unit vector, zero for a swipe of no length.</summary>
    public Vector2 currentSwipe;

    protected override void OnLoad() => SwipeReceiver = SwipeReceiverObject?.Get<ISwipeDirectionReceiver>();

    protected override void OnFrame()
    {
        if (SwipeReceiver is not null) ClickSwipe();
    }

    public void ClickSwipe()
    {
        var input = InputState.Of(Host);
        if (input.IsButtonPressed()) firstPressPos = input.PointerPosition;
        if (!input.IsButtonReleased()) return;
        secondPressPos = input.PointerPosition;
        currentSwipe = Direction(firstPressPos, secondPressPos);
        if (SwipeReceiver is not { } receiver) return;
        switch (Classify(currentSwipe))
        {
            case SwipeDirection.Up: receiver.SwipedUp(); break;
            case SwipeDirection.Down: receiver.SwipedDown(); break;
            case SwipeDirection.Left: receiver.SwipedLeft(); break;
            case SwipeDirection.Right: receiver.SwipedRight(); break;
        }
    }

    /// <summary>The same with the first finger on the screen; it writes the direction to the log instead of calling the receiver.</summary>
    public void TouchSwipe()
    {
        var input = InputState.Of(Host);
        if (input.TouchCount == 0) return;
        var touch = input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began) firstPressPos = touch.Position;
        if (touch.Phase != TouchPhase.Ended) return;
        secondPressPos = touch.Position;
        currentSwipe = Direction(firstPressPos, secondPressPos);
        var line = Classify(currentSwipe) switch
        {
            SwipeDirection.Up => "up swipe",
            SwipeDirection.Down => "down swipe",
            SwipeDirection.Left => "left swipe",
            SwipeDirection.Right => "right swipe",
            _ => null,
        };
        if (line is not null) Log.Info(line);
    }

    private static Vector2 Direction(Vector2 from, Vector2 to)
    {
        var delta = to - from;
        return delta == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(delta);
    }

    /// <summary>Which way a unit swipe points; the bounds are strict, so exactly 30° off an axis is no swipe.</summary>
    public static SwipeDirection Classify(Vector2 swipe)
    {
        if (swipe.Y > 0 && swipe.X > -AxisBand && swipe.X < AxisBand) return SwipeDirection.Up;
        if (swipe.Y < 0 && swipe.X > -AxisBand && swipe.X < AxisBand) return SwipeDirection.Down;
        if (swipe.X < 0 && swipe.Y > -AxisBand && swipe.Y < AxisBand) return SwipeDirection.Left;
        if (swipe.X > 0 && swipe.Y > -AxisBand && swipe.Y < AxisBand) return SwipeDirection.Right;
        return SwipeDirection.None;
    }
}
