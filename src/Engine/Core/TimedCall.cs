namespace Oskerfell.Engine.Core;

/// <summary>
/// One call waiting in the <see cref="Scheduler"/>: made once when due, or again every interval until
/// cancelled. Held by whoever needs to stop it or to ask whether it is still to come.
/// </summary>
public sealed class TimedCall
{
    private readonly Scheduler _scheduler;

    internal TimedCall(Scheduler scheduler, Component owner, Action call, double due, double intervalSeconds, long order)
    {
        _scheduler = scheduler;
        Owner = owner;
        Call = call;
        Due = due;
        IntervalSeconds = intervalSeconds;
        Order = order;
    }

    /// <summary>The component that asked for the call; the call dies with it.</summary>
    public Component Owner { get; }

    internal Action Call { get; }

    /// <summary>Game time of the next call, in seconds.</summary>
    internal double Due { get; set; }

    /// <summary>Seconds between calls, or 0 for a call made once.</summary>
    internal double IntervalSeconds { get; }

    // Calls due at the same moment run in the order they were asked for.
    internal long Order { get; }

    internal bool Cancelled { get; set; }

    /// <summary>True until the call has been made (for a one-off call), cancelled, or its owner destroyed.</summary>
    public bool IsPending => !Cancelled;

    /// <summary>Stops the call; one already made stays made.</summary>
    public void Cancel() => _scheduler.Cancel(this);
}
