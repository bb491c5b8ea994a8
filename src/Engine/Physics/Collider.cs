using System.Numerics;
using Jitter2.Collision.Shapes;
using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. It joins the body of the nearest <see cref="Rigidbody"/> on its
/// object or above it (several colliders make a compound body); with no such body it is static.
/// Sizes are in the object's local units and follow the object's scale when the body is built.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;
    private PhysicsMaterial? _material;

    /// <summary>
    /// A trigger reports bodies entering and leaving it and never pushes anything. At least one of the
    /// two must be dynamic: a static or kinematic trigger does not see static or kinematic colliders.
    /// </summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; ShapeChanged(); }
    }

    /// <summary>Offset of the shape's centre from the object's origin, in local metres.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!Finite.Accept(value, "collider centre", this)) return;
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Surface of a static collider; a body uses its <see cref="Rigidbody.Material"/> first.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set { _material = value; ShapeChanged(); }
    }

    /// <summary>The body this collider belongs to, or null while it is static or not in the world.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Rigidbody;

    internal PhysicsBody? Body { get; set; }

    internal PhysicsWorld? World { get; private set; }

    /// <summary>
    /// The shape centred on its own origin, with sizes multiplied by <paramref name="scale"/> and grown
    /// outwards by <paramref name="skin"/> metres.
    /// </summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, float skin);

    /// <summary>Extra turn of the shape inside the object (a capsule lying along X, for example).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    protected internal override void OnEnable()
    {
        World = PhysicsWorld.Attach(Host);
        World.Register(this);
    }

    protected internal override void OnDisable() => World?.Unregister(this);

    /// <summary>Called by subclasses when a size changes, so the body is rebuilt before the next step.</summary>
    protected void ShapeChanged()
    {
        if (Body is not null) World?.MarkShapesDirty(Body);
    }

    /// <summary>Keeps sizes usable: a size that is not a positive finite number is refused.</summary>
    protected bool AcceptSize(float value, string what)
    {
        if (float.IsFinite(value) && value > 0) return true;
        Log.Log.Warning($"{this}: refused {what} {value}, it must be a positive number of metres");
        return false;
    }

    protected bool AcceptSize(Vector3 value, string what)
    {
        if (Finite.Check(value) && value.X > 0 && value.Y > 0 && value.Z > 0) return true;
        Log.Log.Warning($"{this}: refused {what} {value}, each side must be a positive number of metres");
        return false;
    }

    internal static float MaxAbs(Vector3 v) => Math.Max(Math.Abs(v.X), Math.Max(Math.Abs(v.Y), Math.Abs(v.Z)));
}
