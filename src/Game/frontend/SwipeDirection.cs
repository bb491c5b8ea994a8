namespace Oskerfell.Game.Frontend;

/// <summary>The way a swipe points; screen Y is up.</summary>
public enum SwipeDirection
{
    None,
    Up,
    Down,
    Left,
    Right,
}
