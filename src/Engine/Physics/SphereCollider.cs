using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Oskerfell.Engine.Physics;

/// <summary>A sphere centred on <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in metres; a non-uniform scale uses its largest factor.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (!AcceptSize(value, "sphere radius")) return;
            _radius = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, float skin) => new SphereShape(_radius * MaxAbs(scale) + skin);
}
