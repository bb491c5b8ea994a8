namespace Oskerfell.Engine.Physics;

/// <summary>
/// Surface behaviour of a body. Where two bodies touch, the larger friction and the larger
/// restitution of the pair apply.
/// </summary>
public sealed class PhysicsMaterial
{
    private float _friction = 0.4f;
    private float _restitution;

    /// <summary>Coefficient of friction, 0 (ice) upwards; values above 1 are allowed.</summary>
    public float Friction
    {
        get => _friction;
        init => _friction = float.IsFinite(value) ? Math.Max(0f, value) : _friction;
    }

    /// <summary>Bounciness from 0 (no bounce) to 1 (fully elastic).</summary>
    public float Restitution
    {
        get => _restitution;
        init => _restitution = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _restitution;
    }

    /// <summary>Used where neither the body nor its colliders name a material.</summary>
    public static PhysicsMaterial Default { get; } = new();
}
