using System.Numerics;

namespace Oskerfell.Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    /// <summary>World position, metres.</summary>
    public Vector3 Position;

    /// <summary>World velocity, metres per second.</summary>
    public Vector3 Velocity;

    /// <summary>Seconds since the particle was born.</summary>
    public float Age;

    /// <summary>Seconds the particle lives.</summary>
    public float Lifetime;

    /// <summary>How far through its life the particle is, 0 to 1.</summary>
    public readonly float Progress => Lifetime > 0 ? Age / Lifetime : 1f;
}
