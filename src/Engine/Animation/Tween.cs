using System.Numerics;
using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Animation;

/// <summary>
/// A move of an object's local position to a target over a duration of game time along an
/// <see cref="Ease"/> curve, with optional calls when it arrives. An object has at most one move:
/// starting another replaces it. A move of a destroyed object stops without a word.
/// </summary>
public sealed class Tween
{
    // Progress is kept as move-seconds done by the last change of speed, and the game time of that change.
    private double _doneAtChange;
    private double _changedAt;
    private float _speed = 1f;
    private GameEvent? _arrived;

    private Tween(SceneObject target, Vector3 to, float durationSeconds, Ease ease)
    {
        Target = target;
        From = target.Transform.LocalPosition;
        To = to;
        Duration = float.IsFinite(durationSeconds) && durationSeconds > 0 ? durationSeconds : 0;
        Ease = ease;
        _changedAt = target.Host.Clock.Time;
    }

    /// <summary>The object moved.</summary>
    public SceneObject Target { get; }

    /// <summary>Local position when the move started, in metres.</summary>
    public Vector3 From { get; }

    /// <summary>Local position the move ends at, in metres.</summary>
    public Vector3 To { get; }

    /// <summary>Seconds of game time from start to arrival.</summary>
    public float Duration { get; }

    public Ease Ease { get; }

    /// <summary>
    /// How many seconds of the move pass in one second of game time (1 at the start); a change holds
    /// from now on, so the move carries on from where it is, only faster or slower.
    /// </summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value) || value <= 0) return;
            var now = Target.Host.Clock.Time;
            _doneAtChange = Done(now);
            _changedAt = now;
            _speed = value;
        }
    }

    private double Done(double now) => _doneAtChange + (now - _changedAt) * _speed;

    /// <summary>True until the move arrives, is cancelled or loses its object.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>True once the move has arrived (cancelled moves never do).</summary>
    public bool IsCompleted { get; private set; }

    /// <summary>
    /// Starts moving <paramref name="target"/>'s local position from where it is now to <paramref name="to"/>
    /// over <paramref name="durationSeconds"/>; any move already running on it is cancelled.
    /// </summary>
    public static Tween MoveLocal(SceneObject target, Vector3 to, float durationSeconds, Ease ease = Ease.Linear)
    {
        var system = TweenSystem.Of(target.Host);
        system.CancelAll(target);
        var tween = new Tween(target, to, durationSeconds, ease);
        system.Add(tween);
        return tween;
    }

    /// <summary>Stops every move of <paramref name="target"/> where it stands, without completion calls.</summary>
    public static void CancelAll(SceneObject target) => TweenSystem.Of(target.Host).CancelAll(target);

    /// <summary>Whether a move of <paramref name="target"/> is running.</summary>
    public static bool IsMoving(SceneObject target) => TweenSystem.Of(target.Host).IsMoving(target);

    /// <summary>
    /// On arrival, calls <paramref name="arrived"/>, unless it is a method of a component destroyed by
    /// then; a fault in it is logged and the other moves go on.
    /// </summary>
    public Tween OnComplete(Action arrived)
    {
        (_arrived ??= new GameEvent()).Subscribe(arrived);
        return this;
    }

    /// <summary>Stops the move where it stands; the completion call is not made.</summary>
    public void Cancel() => IsRunning = false;

    /// <summary>Moves the object to where it should be at <paramref name="now"/>; returns false once the tween is over.</summary>
    internal bool Step(double now)
    {
        if (!IsRunning) return false;
        if (Target.IsDestroyed)
        {
            IsRunning = false;
            return false;
        }
        var t = Duration <= 0 ? 1f : (float)(Done(now) / Duration);
        if (t < 1f)
        {
            Target.Transform.LocalPosition = PortableMath.Lerp(From, To, Easing.Evaluate(Ease, t));
            return true;
        }
        Target.Transform.LocalPosition = To;
        IsRunning = false;
        IsCompleted = true;
        _arrived?.Raise();
        return false;
    }
}
