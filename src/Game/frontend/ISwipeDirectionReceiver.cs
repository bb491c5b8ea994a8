namespace Oskerfell.Game.Frontend;

/// <summary>A component that reacts to swipes seen by a <see cref="SwipeScript"/>.</summary>
public interface ISwipeDirectionReceiver
{
    void SwipedLeft();

    void SwipedRight();

    void SwipedUp();

    void SwipedDown();
}
