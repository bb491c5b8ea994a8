using System.Numerics;

namespace Oskerfell.Game.Lane;

/// <summary>One of the ball's looks, named after a ball colour of the options screen ("Black", "Red", ...).</summary>
/// <param name="Name">The colour name the options store.</param>
/// <param name="Albedo">Surface colour, red, green, blue and alpha from 0 to 1.</param>
public sealed record BallLook(string Name, Vector4 Albedo);
