namespace Oskerfell.Engine.Widgets;

/// <summary>A direction of keyboard navigation between controls.</summary>
public enum MoveDirection
{
    Left,
    Right,
    Up,
    Down,
}
