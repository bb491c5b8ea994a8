using System.Numerics;

namespace Oskerfell.Engine.Input;

/// <summary>A rectangle of the screen in pixels; <see cref="X"/>, <see cref="Y"/> is its bottom-left corner, Y up.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    /// <summary>Whether <paramref name="point"/> lies inside, edges included.</summary>
    public bool Contains(Vector2 point) =>
        point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;
}
