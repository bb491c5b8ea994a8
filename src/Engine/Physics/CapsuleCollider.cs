using System.Numerics;
using Jitter2.Collision.Shapes;
using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Physics;

/// <summary>A capsule (a cylinder with round ends) centred on <see cref="Collider.Center"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _axis = CapsuleAxis.Y;

    /// <summary>Radius of the round ends and the body, in metres.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (!AcceptSize(value, "capsule radius")) return;
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>Full length from tip to tip, round ends included, in metres; never less than twice the radius.</summary>
    public float Height
    {
        get => _height;
        set
        {
            if (!AcceptSize(value, "capsule height")) return;
            _height = value;
            ShapeChanged();
        }
    }

    /// <summary>The local axis the length runs along.</summary>
    public CapsuleAxis Axis
    {
        get => _axis;
        set { _axis = value; ShapeChanged(); }
    }

    internal override Quaternion ShapeRotation => _axis switch
    {
        CapsuleAxis.X => PortableMath.AxisAngle(Vector3.UnitZ, MathF.PI / 2),
        CapsuleAxis.Z => PortableMath.AxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateShape(Vector3 scale, float skin)
    {
        var along = Math.Abs(_axis switch { CapsuleAxis.X => scale.X, CapsuleAxis.Z => scale.Z, _ => scale.Y });
        var across = _axis switch
        {
            CapsuleAxis.X => Math.Max(Math.Abs(scale.Y), Math.Abs(scale.Z)),
            CapsuleAxis.Z => Math.Max(Math.Abs(scale.X), Math.Abs(scale.Y)),
            _ => Math.Max(Math.Abs(scale.X), Math.Abs(scale.Z)),
        };
        var radius = _radius * across;
        var straight = Math.Max(0f, _height * along - 2 * radius);
        radius += skin;
        return straight > 1e-5f ? new CapsuleShape(radius, straight) : new SphereShape(radius);
    }
}
