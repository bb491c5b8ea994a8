using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Oskerfell.Engine.Physics;

/// <summary>A box centred on <see cref="Collider.Center"/>, aligned with the object's axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths along local X, Y and Z, in metres.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!AcceptSize(value, "box size")) return;
            _size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, float skin)
    {
        var s = Vector3.Abs(_size * scale) + new Vector3(2 * skin);
        return new BoxShape(s.X, s.Y, s.Z);
    }
}
