namespace Oskerfell.Engine.Animation;

/// <summary>How a track moves between two keyframes.</summary>
public enum Interpolation
{
    /// <summary>Straight line from one key to the next.</summary>
    Linear,

    /// <summary>Holds each key's value until the next key.</summary>
    Step,

    /// <summary>Eases out of each key and into the next, so a track starts and stops without a jolt.</summary>
    Smooth,
}
