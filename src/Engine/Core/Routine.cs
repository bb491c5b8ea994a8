using System.Collections;

namespace Oskerfell.Engine.Core;

/// <summary>A running routine: an iterator resumed by the host after each wait it yields.</summary>
public sealed class Routine
{
    internal enum WaitKind
    {
        NextFrame,
        EndOfFrame,
        GameTime,
        RealTime,
        WallTime,
        Condition,
        OtherRoutine,
    }

    internal readonly Stack<IEnumerator> Stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsDone { get; internal set; }

    internal WaitKind Kind;
    internal long ResumeFrame;
    internal double WakeAt;
    internal Func<bool>? Condition;
    internal Routine? Awaited;

    /// <summary>Stops the routine; it is never resumed again.</summary>
    public void Stop() => IsDone = true;
}
