using System.Numerics;

namespace Oskerfell.Engine.Input;

/// <summary>One finger on the screen in the current frame. Positions are screen pixels from the bottom-left corner, Y up.</summary>
/// <param name="FingerId">Stays the same for the finger from <see cref="TouchPhase.Began"/> to its end.</param>
/// <param name="Position">Where the finger is.</param>
/// <param name="DeltaPosition">How far it moved since the last frame.</param>
/// <param name="StartPosition">Where it touched down.</param>
/// <param name="Phase">What it did this frame.</param>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, Vector2 StartPosition, TouchPhase Phase);
