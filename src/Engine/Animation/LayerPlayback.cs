using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Animation;

/// <summary>
/// The playback of one layer on one animator: the current state, how far it has played, and the
/// objects its clip's tracks write to.
/// </summary>
internal sealed class LayerPlayback
{
    /// <summary>Transitions taken in one frame at most, so a ring of empty states cannot spin forever.</summary>
    private const int MaxTransitionsPerFrame = 8;

    /// <summary>Passes of a looping clip played in one frame at most; beyond this a stalled frame skips ahead quietly.</summary>
    private const int MaxPassesPerFrame = 1000;

    /// <summary>
    /// Seconds short of a pass's end that count as reaching it, so rounding in a hop to an exit time can
    /// never leave an event at the very end unfired.
    /// </summary>
    private const double EndTolerance = 1e-9;

    private readonly Animator _animator;
    private SceneObject?[] _targets = Array.Empty<SceneObject?>();
    private double _time;
    private double _passTime;
    private long _enteredFrame = -1;
    private int _generation;

    public LayerPlayback(Animator animator, AnimatorLayer layer)
    {
        _animator = animator;
        Layer = layer;
    }

    public AnimatorLayer Layer { get; }

    public AnimatorState? State { get; private set; }

    /// <summary>Passes played of the current state: 0.5 halfway through the first, 2.25 a quarter into the third. A state without length counts as played through.</summary>
    public double NormalisedTime
    {
        get
        {
            if (State is null) return 0;
            var length = State.Length;
            return length <= 0 ? 1 : _time / length;
        }
    }

    /// <summary>Starts <paramref name="state"/> at <paramref name="normalisedTime"/>; it does not move on within <paramref name="frame"/>.</summary>
    public void Enter(AnimatorState state, double normalisedTime, long frame)
    {
        _generation++;
        State = state;
        _enteredFrame = frame;
        var length = state.Length;
        _time = Math.Max(0, normalisedTime) * length;
        _passTime = state.Looping && length > 0 ? _time - Math.Floor(normalisedTime) * length : Math.Min(_time, length);
        if (_passTime >= length) _passTime = state.Looping ? 0 : length;
        BindTargets(state.Clip);
        Apply();
    }

    private void BindTargets(AnimationClip? clip)
    {
        var count = clip?.Tracks.Count ?? 0;
        if (_targets.Length < count) _targets = new SceneObject?[count];
        for (var i = 0; i < count; i++)
        {
            var path = clip!.Tracks[i].Path;
            _targets[i] = path.Length == 0 ? _animator.SceneObject : _animator.SceneObject.FindChild(path);
        }
    }

    /// <summary>Moves the layer on by <paramref name="deltaSeconds"/> of game time, firing events and taking transitions.</summary>
    public void Update(float deltaSeconds, long frame)
    {
        if (State is null) return;
        if (_enteredFrame == frame || TakeParameterTransition(frame))
        {
            Apply();
            return;
        }

        double remaining = deltaSeconds;
        for (var hop = 0; hop <= MaxTransitionsPerFrame; hop++)
        {
            var speed = State.Speed * _animator.Speed;
            var advance = remaining * speed;
            var at = 0.0;
            var exit = hop < MaxTransitionsPerFrame ? NextExitTransition(advance, out at) : null;
            if (exit is null)
            {
                if (!Advance(advance)) return;
                break;
            }
            var length = State.Length;
            var needed = length <= 0 ? 0 : Math.Max(0, (at - NormalisedTime) * length);
            if (!Advance(needed)) return;
            remaining = speed > 0 ? Math.Max(0, remaining - needed / speed) : 0;
            Take(exit, frame: -1);
        }
        Apply();
    }

    private bool TakeParameterTransition(long frame)
    {
        // Index loops throughout: these run every frame and an interface foreach would allocate.
        var fromAny = Layer.AnyStateTransitions;
        for (var i = 0; i < fromAny.Count; i++)
            if (fromAny[i].Destination != State && ConditionsHold(fromAny[i]))
            {
                Take(fromAny[i], frame);
                return true;
            }
        var own = State!.Transitions;
        for (var i = 0; i < own.Count; i++)
            if (own[i].ExitTime is null && ConditionsHold(own[i]))
            {
                Take(own[i], frame);
                return true;
            }
        return false;
    }

    /// <summary>The exit-time transition reached first within <paramref name="advance"/> state seconds, and the normalised time it is reached at.</summary>
    private AnimatorTransition? NextExitTransition(double advance, out double at)
    {
        at = double.MaxValue;
        AnimatorTransition? first = null;
        var now = NormalisedTime;
        var length = State!.Length;
        var reach = length <= 0 ? 1 : now + advance / length;
        var transitions = State.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.ExitTime is not { } exitTime || exitTime > reach || !ConditionsHold(t)) continue;
            var when = Math.Max(now, exitTime);
            if (when < at)
            {
                at = when;
                first = t;
            }
        }
        return first;
    }

    private bool ConditionsHold(AnimatorTransition transition)
    {
        var conditions = transition.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            if (c.IsTrigger ? !_animator.IsTriggerSet(c.Parameter) : _animator.GetBool(c.Parameter) != c.Value) return false;
        }
        return true;
    }

    private void Take(AnimatorTransition transition, long frame)
    {
        var conditions = transition.Conditions;
        for (var i = 0; i < conditions.Count; i++)
            if (conditions[i].IsTrigger) _animator.ResetTrigger(conditions[i].Parameter);
        Enter(transition.Destination, 0, frame);
    }

    /// <summary>Plays <paramref name="seconds"/> of the state's clip; false when an event moved the layer elsewhere or ended the animator.</summary>
    private bool Advance(double seconds)
    {
        if (seconds <= 0) return true;
        var state = State!;
        var length = state.Length;
        var generation = _generation;
        if (length <= 0)
        {
            var firstPass = _time == 0;
            _time += seconds;
            return !firstPass || FireEvents(state.Clip, 0, 0, 0, generation);
        }
        if (!state.Looping)
        {
            var from = _passTime;
            _time += seconds;
            _passTime = _time >= length - EndTolerance ? length : _time;
            return FireEvents(state.Clip, from, _passTime, length, generation);
        }

        var remaining = seconds;
        for (var passes = 0; remaining > 0; passes++)
        {
            if (passes == MaxPassesPerFrame)
            {
                _time += remaining;
                _passTime = (_passTime + remaining) % length;
                break;
            }
            var from = _passTime;
            var to = from + remaining >= length - EndTolerance ? length : from + remaining;
            if (to >= length)
            {
                remaining -= length - from;
                _time += length - from;
                _passTime = 0;
            }
            else
            {
                _time += remaining;
                _passTime = to;
                remaining = 0;
            }
            if (!FireEvents(state.Clip, from, to, length, generation)) return false;
        }
        return true;
    }

    /// <summary>
    /// Fires the events in [from, to); an event at the very end of the clip fires when playback reaches
    /// the end. Each event of a pass therefore fires exactly once however the frames fall.
    /// </summary>
    private bool FireEvents(AnimationClip? clip, double from, double to, double length, int generation)
    {
        if (clip is null) return true;
        var reachesEnd = to >= length;
        if (to <= from && !(length <= 0 && reachesEnd)) return true;
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time < from) continue;
            if (e.Time > to || (e.Time == to && !reachesEnd)) break;
            var receiver = _animator.SceneObject;
            if (!receiver.Call(e.MethodName, e.Argument))
                Log.Log.Error($"Animation event {e.MethodName} of {clip.Name}: nothing on {receiver.Name} has that method");
            if (generation != _generation || !_animator.IsActiveAndEnabled) return false;
        }
        return true;
    }

    /// <summary>Writes the current pose of the clip onto its targets.</summary>
    public void Apply()
    {
        var clip = State?.Clip;
        if (clip is null) return;
        var time = (float)_passTime;
        var tracks = clip.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var target = _targets[i];
            if (target is not null && !target.IsDestroyed) tracks[i].Apply(target, time);
        }
    }
}
