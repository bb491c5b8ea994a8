using System.Reflection;

namespace Oskerfell.Engine.Core;

/// <summary>Timed and repeating calls of methods by name, run once per frame in the order they fall due.</summary>
public sealed class Scheduler
{
    private sealed class Entry
    {
        public required Component Target;
        public required string MethodName;
        public MethodInfo? Method;
        public double Due;
        public double Interval;
        public long Order;
        public bool Cancelled;
    }

    private readonly Clock _clock;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();
    private long _order;

    internal Scheduler(Clock clock) => _clock = clock;

    /// <summary>Number of calls waiting.</summary>
    public int PendingCount => _entries.Count;

    internal void Schedule(Component target, string methodName, float delaySeconds, float intervalSeconds)
    {
        if (float.IsNaN(delaySeconds) || delaySeconds < 0) delaySeconds = 0;
        var method = MethodCache.Find(target.GetType(), methodName, null, false);
        if (method is null) Log.Log.Error($"Timed call: {target.GetType().Name} has no method {methodName}");
        _entries.Add(new Entry
        {
            Target = target,
            MethodName = methodName,
            Method = method,
            Due = _clock.Time + delaySeconds,
            Interval = intervalSeconds,
            Order = _order++,
        });
    }

    internal void Cancel(Component target, string? methodName)
    {
        foreach (var e in _entries)
            if (e.Target == target && (methodName is null || e.MethodName == methodName)) e.Cancelled = true;
        _entries.RemoveAll(e => e.Cancelled);
    }

    internal bool IsPending(Component target, string methodName)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Target == target && e.MethodName == methodName) return true;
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
            if (e.Target.IsDestroyed)
            {
                e.Cancelled = true;
                continue;
            }
            if (e.Interval > 0) e.Due += e.Interval;
            else e.Cancelled = true;
            if (e.Method is null) continue;
            try
            {
                e.Method.Invoke(e.Target, null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                Log.Log.Exception(ex.InnerException);
            }
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }
}
