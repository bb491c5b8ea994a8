using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;

namespace Oskerfell.Game.Lane;

/// <summary>
/// Turns the player's drag into a launch: the upward screen speed sets how fast the ball goes down
/// the lane, the slant of the drag's first stretch how fast it drifts across, and a bend in its last
/// stretch puts side spin on it, so the ball leaves the way the drag set off and hooks the way it curled.
/// Screen pixels, Y up; game seconds.
/// </summary>
public sealed class BallDragLaunch : Component, IDragHandler
{
    // Points of the drag's path kept; a longer drag keeps every other one, so the whole path stays.
    private const int PathCapacity = 128;

    private Ball _ball = null!;
    // Game seconds kept as a double: the drag's duration is then exact, however long the run has lasted.
    private double _dragStartTime;
    private Vector3 _dragStartPosition;
    private readonly Vector2[] _path = new Vector2[PathCapacity];
    private int _pathCount;
    private bool _dragging;

    /// <summary>Shortest drag that bowls, in screen pixels.</summary>
    public float _minDragDistance = 5f;

    /// <summary>Divisor of the drag's sideways distance in pixels; never 0.</summary>
    public float SidewaysMultiplier = 8f;

    /// <summary>Share of the drag's length, at its end, whose direction is compared with the first stretch's.</summary>
    public float BendPartShare = 0.35f;

    /// <summary>A bend smaller than this (degrees) is a hand's wobble: the ball goes without spin.</summary>
    public float StraightBendDegrees = 5f;

    /// <summary>A bend of this much (degrees) or more gives the ball its fastest spin.</summary>
    public float FullSpinBendDegrees = 45f;

    /// <summary>True between the start and the end of a drag; a drag that a card opened over the lane took away has ended too.</summary>
    public bool IsDragging => _dragging && PointerDispatcher.Of(Host).CurrentPress is not null;

    protected override void OnLoad() =>
        _ball = GetComponent<Ball>() ?? throw new InvalidOperationException($"{Name} has no ball to launch.");

    // The drag area on the ball's object hands each step of the player's drag here; the launch reads
    // the pointer itself, clamped to the screen, rather than the step's own position.
    void IDragHandler.OnDragBegin(PointerEventData pointer) => DragStart();

    void IDragHandler.OnDrag(PointerEventData pointer) => DragMove();

    void IDragHandler.OnDragEnd(PointerEventData pointer) => DragEnd();

    public void DragStart()
    {
        _dragStartPosition = PointerOnScreen();
        _dragStartTime = Clock.Time;
        _pathCount = 0;
        Record(_dragStartPosition);
        _dragging = true;
    }

    /// <summary>Follows the pointer while the drag goes on, for the bend at its end.</summary>
    public void DragMove()
    {
        if (_dragging) Record(PointerOnScreen());
    }

    public void DragEnd()
    {
        _dragging = false;
        if (_ball.IsBallInPlay) return;
        var p1 = PointerOnScreen();
        Record(p1);
        if (!Plan(p1, Clock.Time, out var velocity, out var spin)) return;
        _ball.LaunchBall(velocity, spin);
    }

    /// <summary>
    /// The launch a release at the pointer's place now would give: the drag's velocity (as passed to
    /// <see cref="Ball.LaunchBall(Vector3, float)"/>) and its side spin. False while the drag is too short to bowl.
    /// </summary>
    public bool PlanNow(out Vector3 velocity, out float sideSpinRpm) =>
        Plan(PointerOnScreen(), Clock.Time, out velocity, out sideSpinRpm);

    private bool Plan(Vector3 p1, double t1, out Vector3 velocity, out float sideSpinRpm)
    {
        velocity = default;
        sideSpinRpm = 0;
        var distance = Vector3.Distance(_dragStartPosition, p1);
        if (distance < _minDragDistance) return false;
        var end = new Vector2(p1.X, p1.Y);
        var turn = AimEnd(end);
        var forward = (p1.Y - _dragStartPosition.Y) / (float)(t1 - _dragStartTime);
        // The ball leaves along the drag's first stretch, taken over the whole drag's length: a straight
        // drag slants it by its whole sideways distance, and a curl at the end turns the spin, not the aim.
        var sideways = (turn.X - _dragStartPosition.X) / (1 - BendPartShare) / SidewaysMultiplier;
        if (float.IsNaN(forward)) forward = 0;
        if (!float.IsFinite(sideways)) sideways = 0;
        velocity = new Vector3(sideways, 0, forward);
        sideSpinRpm = SpinFromBend(new Vector2(_dragStartPosition.X, _dragStartPosition.Y), turn, end);
        return true;
    }

    /// <summary>Where the drag's first stretch ends: the point of its path <see cref="BendPartShare"/> of its length short of <paramref name="end"/>.</summary>
    private Vector2 AimEnd(Vector2 end)
    {
        var start = _path[0];
        var length = 0f;
        var previous = start;
        for (var i = 1; i <= _pathCount; i++)
        {
            var next = i < _pathCount ? _path[i] : end;
            length += Vector2.Distance(previous, next);
            previous = next;
        }
        var aimLength = length * (1 - BendPartShare);
        var walked = 0f;
        previous = start;
        for (var i = 1; i <= _pathCount; i++)
        {
            var next = i < _pathCount ? _path[i] : end;
            var step = Vector2.Distance(previous, next);
            if (step > 0 && walked + step >= aimLength) return PortableMath.Lerp(previous, next, (aimLength - walked) / step);
            walked += step;
            previous = next;
        }
        return PortableMath.Lerp(start, end, 1 - BendPartShare);
    }

    /// <summary>
    /// Side spin from how far the drag's last stretch (<paramref name="turn"/> to <paramref name="end"/>) turns
    /// away from its first (<paramref name="start"/> to <paramref name="turn"/>): none within
    /// <see cref="StraightBendDegrees"/>, <see cref="Ball.MaxSideSpinRpm"/> from <see cref="FullSpinBendDegrees"/>,
    /// in proportion between; positive when the drag curls to the right.
    /// </summary>
    private float SpinFromBend(Vector2 start, Vector2 turn, Vector2 end)
    {
        var aim = turn - start;
        var last = end - turn;
        if (aim.LengthSquared() <= 0 || last.LengthSquared() <= 0) return 0;
        // Screen Y is up: turning clockwise from the first stretch is curling to the right.
        var cross = aim.X * last.Y - aim.Y * last.X;
        var bend = -PortableMath.Atan2(cross, Vector2.Dot(aim, last)) * 180f / MathF.PI;
        // A pointer read as no number gives no bend either.
        if (!float.IsFinite(bend)) return 0;
        var share = Math.Clamp((MathF.Abs(bend) - StraightBendDegrees) / (FullSpinBendDegrees - StraightBendDegrees), 0f, 1f);
        return MathF.Sign(bend) * share * Ball.MaxSideSpinRpm;
    }

    /// <summary>
    /// The bend (degrees, positive to the right) a drag's last stretch needs for <paramref name="sideSpinRpm"/>:
    /// the inverse of the spin a bend gives.
    /// </summary>
    public float BendFor(float sideSpinRpm)
    {
        var share = Math.Clamp(MathF.Abs(sideSpinRpm) / Ball.MaxSideSpinRpm, 0f, 1f);
        if (share == 0) return 0;
        return MathF.Sign(sideSpinRpm) * (StraightBendDegrees + share * (FullSpinBendDegrees - StraightBendDegrees));
    }

    private void Record(Vector3 p)
    {
        var point = new Vector2(p.X, p.Y);
        if (_pathCount > 0 && _path[_pathCount - 1] == point) return;
        if (_pathCount == PathCapacity)
        {
            for (var i = 1; i < PathCapacity / 2; i++) _path[i] = _path[2 * i];
            _pathCount = PathCapacity / 2;
        }
        _path[_pathCount++] = point;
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
