using System.Collections;

namespace Oskerfell.Engine.Core;

/// <summary>Resumes routines: those waiting for a frame, time or condition after the frame hooks, and end-of-frame waits last.</summary>
public sealed class RoutineRunner
{
    private readonly Clock _clock;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _snapshot = new();

    internal RoutineRunner(Clock clock) => _clock = clock;

    public int RunningCount => _routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Log.Warning($"Routine not started: {owner} is inactive or destroyed");
            routine.IsDone = true;
            return routine;
        }
        _routines.Add(routine);
        Advance(routine);
        if (routine.IsDone) _routines.Remove(routine);
        return routine;
    }

    internal void Stop(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.IsDone = true;
    }

    /// <summary>Resumes every routine whose wait is over; <paramref name="endOfFrame"/> selects the end-of-frame waits.</summary>
    internal void Resume(bool endOfFrame)
    {
        if (_routines.Count == 0) return;
        _snapshot.Clear();
        _snapshot.AddRange(_routines);
        foreach (var r in _snapshot)
        {
            if (r.IsDone || r.Owner.IsDestroyed) continue;
            if (IsReady(r, endOfFrame)) Advance(r);
        }
        _routines.RemoveAll(static r => r.IsDone || r.Owner.IsDestroyed);
    }

    private bool IsReady(Routine r, bool endOfFrame)
    {
        if (endOfFrame) return r.Kind == Routine.WaitKind.EndOfFrame;
        switch (r.Kind)
        {
            case Routine.WaitKind.NextFrame: return _clock.FrameCount >= r.ResumeFrame;
            case Routine.WaitKind.GameTime: return _clock.FrameCount >= r.ResumeFrame && _clock.Time >= r.WakeAt - 1e-9;
            case Routine.WaitKind.RealTime: return _clock.FrameCount >= r.ResumeFrame && _clock.RealTimeSinceStartup >= r.WakeAt - 1e-9;
            case Routine.WaitKind.WallTime: return _clock.FrameCount >= r.ResumeFrame && _clock.WallTime >= r.WakeAt - 1e-9;
            case Routine.WaitKind.OtherRoutine: return r.Awaited!.IsDone;
            case Routine.WaitKind.Condition:
                if (_clock.FrameCount < r.ResumeFrame) return false;
                try
                {
                    return r.Condition!();
                }
                catch (Exception ex)
                {
                    Log.Log.Exception(ex);
                    r.IsDone = true;
                    return false;
                }
            default: return false;
        }
    }

    /// <summary>Runs the routine up to its next wait, descending into nested iterators.</summary>
    private void Advance(Routine r)
    {
        while (!r.IsDone)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Log.Exception(ex);
                r.IsDone = true;
                return;
            }
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) r.IsDone = true;
                continue;
            }
            if (SetWait(r, top.Current)) return;
        }
    }

    /// <summary>Records what the routine waits for; false when the yielded value was a nested iterator to run at once.</summary>
    private bool SetWait(Routine r, object? yielded)
    {
        r.ResumeFrame = _clock.FrameCount + 1;
        switch (yielded)
        {
            case null:
            case WaitForNextFrame:
                r.Kind = Routine.WaitKind.NextFrame;
                return true;
            case WaitForEndOfFrame:
                r.Kind = Routine.WaitKind.EndOfFrame;
                return true;
            case WaitForSeconds w:
                r.Kind = Routine.WaitKind.GameTime;
                r.WakeAt = _clock.Time + w.Seconds;
                return true;
            case WaitForRealSeconds w:
                r.Kind = Routine.WaitKind.RealTime;
                r.WakeAt = _clock.RealTimeSinceStartup + w.Seconds;
                return true;
            case WaitForWallSeconds w:
                r.Kind = Routine.WaitKind.WallTime;
                r.WakeAt = _clock.WallTime + w.Seconds;
                return true;
            case WaitUntil w:
                r.Kind = Routine.WaitKind.Condition;
                r.Condition = w.Condition;
                return true;
            case Routine other:
                r.Kind = Routine.WaitKind.OtherRoutine;
                r.Awaited = other;
                return true;
            case IEnumerator nested:
                r.Stack.Push(nested);
                return false;
            default:
                r.Kind = Routine.WaitKind.NextFrame;
                return true;
        }
    }
}
