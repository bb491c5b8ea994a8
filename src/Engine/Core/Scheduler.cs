namespace Oskerfell.Engine.Core;

/// <summary>Timed and repeating calls, run once per frame in the order they fall due.</summary>
public sealed class Scheduler
{
    private readonly Clock _clock;
    private readonly List<TimedCall> _entries = new();
    private readonly List<TimedCall> _due = new();
    private long _order;

    internal Scheduler(Clock clock) => _clock = clock;

    /// <summary>Number of calls waiting.</summary>
    public int PendingCount => _entries.Count;

    internal TimedCall Schedule(Component owner, Action call, float delaySeconds, float intervalSeconds)
    {
        if (float.IsNaN(delaySeconds) || delaySeconds < 0) delaySeconds = 0;
        var entry = new TimedCall(this, owner, call, _clock.Time + delaySeconds, intervalSeconds, _order++);
        _entries.Add(entry);
        return entry;
    }

    internal void Cancel(TimedCall entry)
    {
        entry.Cancelled = true;
        _entries.Remove(entry);
    }

    /// <summary>Cancels <paramref name="owner"/>'s pending calls of <paramref name="call"/>, or all of them when it is null.</summary>
    internal void Cancel(Component owner, Action? call)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && (call is null || e.Call.Equals(call))) e.Cancelled = true;
        _entries.RemoveAll(static e => e.Cancelled);
    }

    internal bool IsPending(Component owner, Action call)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && e.Call.Equals(call)) return true;
        return false;
    }

    /// <summary>Runs every call that is due; a repeating call runs at most once per frame.</summary>
    internal void RunDue()
    {
        var now = _clock.Time;
        _due.Clear();
        foreach (var e in _entries)
            if (e.Due <= now + 1e-9) _due.Add(e);
        if (_due.Count == 0) return;
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var e in _due)
        {
            if (e.Cancelled) continue;
            if (e.Owner.IsDestroyed)
            {
                e.Cancelled = true;
                continue;
            }
            if (e.IntervalSeconds > 0) e.Due += e.IntervalSeconds;
            else e.Cancelled = true;
            try
            {
                e.Call();
            }
            catch (Exception ex)
            {
                Log.Log.Exception(ex);
            }
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }
}
