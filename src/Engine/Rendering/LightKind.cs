namespace Oskerfell.Engine.Rendering;

public enum LightKind
{
    /// <summary>Parallel light from far away along the object's forward (the moon).</summary>
    Directional,

    /// <summary>Light from the object's position in every direction, fading out at its range.</summary>
    Point,

    /// <summary>A point light limited to a cone around the object's forward.</summary>
    Spot,
}
