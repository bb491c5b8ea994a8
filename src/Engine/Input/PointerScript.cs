using System.Numerics;
using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Input;

/// <summary>
/// A scripted hand on the pointer: presses, moves over time, waits and releases, played into an
/// <see cref="InputState"/> frame by frame through <see cref="InputState.Simulate"/>. The game sees it
/// exactly as it sees a person's input. A press or a release always has a frame of its own, and a move
/// reaches its end point on the frame its time runs out, so a drag's recorded length and duration
/// match the script however the frames fall.
/// </summary>
public sealed class PointerScript
{
    private enum StepKind
    {
        Press,
        Move,
        Wait,
        Release,
    }

    private readonly record struct Step(StepKind Kind, Vector2 Position, float Seconds, PointerButton Button);

    private readonly List<Step> _steps = new();
    private int _cursor;
    private double _stepStart = double.NaN;
    private Vector2 _moveFrom;

    /// <summary>A press at <paramref name="from"/>, a straight move to <paramref name="to"/> over <paramref name="seconds"/>, and a release there.</summary>
    public static PointerScript Drag(Vector2 from, Vector2 to, float seconds) =>
        new PointerScript().Press(from).MoveTo(to, seconds).Release();

    /// <summary>A press and, the frame after, a release at <paramref name="at"/>.</summary>
    public static PointerScript Tap(Vector2 at) => new PointerScript().Press(at).Release();

    /// <summary>Moves the pointer to <paramref name="at"/> and presses <paramref name="button"/> there.</summary>
    public PointerScript Press(Vector2 at, PointerButton button = PointerButton.Primary) =>
        Add(new Step(StepKind.Press, at, 0, button));

    /// <summary>Moves in a straight line from wherever the pointer is to <paramref name="to"/> over <paramref name="seconds"/> of game time.</summary>
    public PointerScript MoveTo(Vector2 to, float seconds) => Add(new Step(StepKind.Move, to, Math.Max(0, seconds), default));

    /// <summary>Keeps still for <paramref name="seconds"/> of game time.</summary>
    public PointerScript Wait(float seconds) => Add(new Step(StepKind.Wait, default, Math.Max(0, seconds), default));

    /// <summary>Releases <paramref name="button"/> where the pointer is.</summary>
    public PointerScript Release(PointerButton button = PointerButton.Primary) => Add(new Step(StepKind.Release, default, 0, button));

    /// <summary>True once every step has been played.</summary>
    public bool IsFinished => _cursor >= _steps.Count;

    private PointerScript Add(Step step)
    {
        _steps.Add(step);
        return this;
    }

    internal void Restart()
    {
        _cursor = 0;
        _stepStart = double.NaN;
    }

    /// <summary>Writes the pointer for the frame at game time <paramref name="now"/>; false once the script is over.</summary>
    internal bool Apply(InputState input, double now)
    {
        if (double.IsNaN(_stepStart)) Next(input, now, advance: false);
        while (_cursor < _steps.Count)
        {
            var step = _steps[_cursor];
            switch (step.Kind)
            {
                case StepKind.Press:
                    input.ScriptPointer(step.Position);
                    input.ScriptButton(step.Button, true);
                    Next(input, now, advance: true);
                    return true;
                case StepKind.Release:
                    input.ScriptButton(step.Button, false);
                    Next(input, now, advance: true);
                    return true;
                default:
                    var elapsed = now - _stepStart;
                    if (elapsed < step.Seconds)
                    {
                        if (step.Kind == StepKind.Move)
                            input.ScriptPointer(PortableMath.Lerp(_moveFrom, step.Position, (float)(elapsed / step.Seconds)));
                        return true;
                    }
                    if (step.Kind == StepKind.Move) input.ScriptPointer(step.Position);
                    // The next step starts when this one ran out, not at the frame, so durations add up exactly.
                    Next(input, _stepStart + step.Seconds, advance: true);
                    break;
            }
        }
        return false;
    }

    private void Next(InputState input, double startTime, bool advance)
    {
        if (advance) _cursor++;
        _stepStart = startTime;
        _moveFrom = input.PendingPointer;
    }
}
