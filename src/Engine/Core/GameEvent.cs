namespace Oskerfell.Engine.Core;

/// <summary>Shared raising logic: handlers run in subscription order, handlers of destroyed components are skipped, and a throwing handler is logged without stopping the others.</summary>
public abstract class GameEventBase<THandler> where THandler : Delegate
{
    private THandler[] _handlers = [];

    public int SubscriberCount => _handlers.Length;

    public void Subscribe(THandler handler) => _handlers = [.. _handlers, handler];

    /// <summary>Removes the last subscription of this handler, if any.</summary>
    public void Unsubscribe(THandler handler)
    {
        var index = Array.LastIndexOf(_handlers, handler);
        if (index < 0) return;
        var copy = new List<THandler>(_handlers);
        copy.RemoveAt(index);
        _handlers = copy.ToArray();
    }

    public void Clear() => _handlers = [];

    protected THandler[] Snapshot => _handlers;

    protected static bool IsLive(Delegate handler) => handler.Target is not Component { IsDestroyed: true };

    protected static void Report(Exception ex) => Log.Log.Exception(ex);
}

/// <summary>A multicast event without arguments.</summary>
public sealed class GameEvent : GameEventBase<Action>
{
    public void Raise()
    {
        foreach (var handler in Snapshot)
        {
            if (!IsLive(handler)) continue;
            try { handler(); }
            catch (Exception ex) { Report(ex); }
        }
    }
}

/// <summary>A multicast event with one argument.</summary>
public sealed class GameEvent<T> : GameEventBase<Action<T>>
{
    public void Raise(T value)
    {
        foreach (var handler in Snapshot)
        {
            if (!IsLive(handler)) continue;
            try { handler(value); }
            catch (Exception ex) { Report(ex); }
        }
    }
}

/// <summary>A multicast event with two arguments.</summary>
public sealed class GameEvent<T1, T2> : GameEventBase<Action<T1, T2>>
{
    public void Raise(T1 first, T2 second)
    {
        foreach (var handler in Snapshot)
        {
            if (!IsLive(handler)) continue;
            try { handler(first, second); }
            catch (Exception ex) { Report(ex); }
        }
    }
}
