using System.Numerics;

namespace Oskerfell.Engine.Input;

/// <summary>
/// One press of the pointer from the moment it goes down until it comes up, handed to every drag call of
/// that press. Positions are screen pixels from the bottom-left corner, Y up; times are real seconds since
/// the game started.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(PointerButton button, Vector2 position, double time)
    {
        Button = button;
        PressPosition = position;
        Position = position;
        PressTime = time;
        Time = time;
    }

    public PointerButton Button { get; }

    /// <summary>Where the press started.</summary>
    public Vector2 PressPosition { get; }

    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Movement since the previous call of this press.</summary>
    public Vector2 Delta { get; private set; }

    /// <summary>Real time the press started.</summary>
    public double PressTime { get; }

    /// <summary>Real time of this call.</summary>
    public double Time { get; private set; }

    /// <summary>True from the press until it is released.</summary>
    public bool IsPressed { get; internal set; } = true;

    internal void MoveTo(Vector2 position, double time)
    {
        Delta = position - Position;
        Position = position;
        Time = time;
    }
}
