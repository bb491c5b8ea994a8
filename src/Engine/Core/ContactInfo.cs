using System.Numerics;

namespace Oskerfell.Engine.Core;

/// <summary>What a component learns about a contact between its object and another one.</summary>
public readonly struct ContactInfo
{
    public ContactInfo(SceneObject other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Other = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The object touched.</summary>
    public SceneObject Other { get; }

    /// <summary>Contact point in world space, metres.</summary>
    public Vector3 Point { get; }

    /// <summary>Contact normal pointing from the other object towards this one.</summary>
    public Vector3 Normal { get; }

    /// <summary>Velocity of this object relative to the other at the first touch, metres per second.</summary>
    public Vector3 RelativeVelocity { get; }
}
