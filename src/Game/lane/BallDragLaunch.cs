using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;

namespace Oskerfell.Game.Lane;

/// <summary>
/// Turns the player's drag into a launch: the upward screen speed sets how fast the ball goes down
/// the lane, the sideways distance how fast it drifts across. Screen pixels, Y up; game seconds.
/// </summary>
public sealed class BallDragLaunch : Component
{
    private Ball _ball = null!;
    // Game seconds kept as a double: the drag's duration is then exact, however long the run has lasted.
    private double _dragStartTime;
    private Vector3 _dragStartPosition;

    /// <summary>Shortest drag that bowls, in screen pixels.</summary>
    public float _minDragDistance = 5f;

    /// <summary>Divisor of the drag's sideways distance in pixels; never 0.</summary>
    public float SidewaysMultiplier = 8f;

    protected override void OnLoad() =>
        _ball = GetComponent<Ball>() ?? throw new InvalidOperationException($"{Name} has no ball to launch.");

    public void DragStart()
    {
        _dragStartPosition = PointerOnScreen();
        _dragStartTime = Clock.Time;
    }

    public void DragEnd()
    {
        if (_ball.IsBallInPlay) return;
        var t1 = Clock.Time;
        var p1 = PointerOnScreen();
        var distance = Vector3.Distance(_dragStartPosition, p1);
        if (distance < _minDragDistance) return;
        var forward = (p1.Y - _dragStartPosition.Y) / (float)(t1 - _dragStartTime);
        var sideways = (p1.X - _dragStartPosition.X) / SidewaysMultiplier;
        if (float.IsNaN(forward)) forward = 0;
        if (float.IsNaN(sideways)) sideways = 0;
        _ball.LaunchBall(new Vector3(sideways, 0, forward));
    }

    // A hand cannot leave the screen, so a pointer reported beyond its edges counts as at the edge;
    // that keeps a stray reading from flinging the ball sideways at any speed.
    private Vector3 PointerOnScreen()
    {
        var input = InputState.Of(Host);
        var p = input.PointerPosition;
        var size = input.ScreenSize;
        return new Vector3(Math.Clamp(p.X, 0, size.X), Math.Clamp(p.Y, 0, size.Y), 0);
    }
}
