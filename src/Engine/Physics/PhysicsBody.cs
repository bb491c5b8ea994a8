using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Physics;

/// <summary>
/// One body of the simulation and the scene object it moves: a <see cref="Physics.Rigidbody"/>'s body,
/// or the static body of an object whose colliders have no rigid body above them.
/// The simulated body's origin sits at the centre of mass, so it turns about the right point;
/// <see cref="CenterOfMass"/> maps between it and the object's origin.
/// </summary>
internal sealed class PhysicsBody
{
    private readonly List<RigidBodyShape> _shapeBuffer = new();
    private Vector3 _syncedPosition;
    private Quaternion _syncedRotation;
    // The transform's pose stamp when the synced pose was read from it; none after a teleport, whose
    // pose is the one asked for, not the one the transform gives back.
    private long _syncedStamp = NoStamp;
    private const long NoStamp = -1;
    private JSymmetricMatrix _solidInertia;
    private float _solidVolume;

    /// <summary>
    /// The solver lets resting shapes overlap by this much before it pushes them apart, so static
    /// colliders are grown by it: what rests on the lane then sits on its visible surface (simulation units).
    /// </summary>
    public const float StaticSkin = ContactData.Contact.AllowedPenetration;

    public PhysicsBody(int id, SceneObject owner, Rigidbody? rigidbody, RigidBody body)
    {
        Id = id;
        Owner = owner;
        Rigidbody = rigidbody;
        Body = body;
        body.Tag = this;
        Depth = 0;
        for (var p = owner.Parent; p is not null; p = p.Parent) Depth++;
    }

    public int Id { get; }

    public SceneObject Owner { get; }

    public Rigidbody? Rigidbody { get; }

    public RigidBody Body { get; }

    /// <summary>Colliders whose shapes this body carries.</summary>
    public List<Collider> Colliders { get; } = new();

    /// <summary>Depth in the scene tree: parents are written back before their children.</summary>
    public int Depth { get; }

    public bool IsStatic => Rigidbody is null;

    /// <summary>Centre of mass in the object's frame (rotated with it, in the game's metres).</summary>
    public Vector3 CenterOfMass { get; private set; }

    /// <summary>Raised each time shapes or the body itself change, so joints know to rebuild.</summary>
    public int Version { get; private set; }

    public bool ShapesDirty { get; set; } = true;

    /// <summary>The nearest moving body above this one in the scene tree, whose write-back moves this object too.</summary>
    public PhysicsBody? ParentBody { get; set; }

    /// <summary>The step in which the pose was last written to the object.</summary>
    public int WrittenStep { get; private set; }

    public bool InWorld { get; set; } = true;

    /// <summary>Velocity before the current step, for the relative velocity of a first touch (m/s).</summary>
    public Vector3 VelocityBeforeStep { get; set; }

    public Vector3 AngularVelocityBeforeStep { get; set; }

    public bool IsAwake => Body.MotionType != MotionType.Static && Body.IsActive;

    /// <summary>Rebuilds the shapes from the colliders, keeping the body's place and motion.</summary>
    public void RebuildShapes(Dictionary<RigidBodyShape, Collider> shapeOwners)
    {
        foreach (var old in Body.Shapes) shapeOwners.Remove(old);
        Body.ClearShapes(MassInertiaUpdateMode.Preserve);

        var ownerPosition = Owner.Transform.Position;
        var ownerRotation = Owner.Transform.Rotation;
        var inverseOwner = Quaternion.Inverse(ownerRotation);

        // First pass: where each shape sits in the owner's frame, and the centre of the solid ones.
        _shapeBuffer.Clear();
        var offsets = new Vector3[Colliders.Count];
        var rotations = new Quaternion[Colliders.Count];
        var massSum = 0f;
        var weighted = Vector3.Zero;
        for (var i = 0; i < Colliders.Count; i++)
        {
            var collider = Colliders[i];
            var t = collider.Transform;
            RigidBodyShape shape;
            try
            {
                shape = collider.CreateShape(t.LossyScale * SimScale.Factor, IsStatic && !collider.IsTrigger ? StaticSkin : 0f);
            }
            catch (ArgumentException ex)
            {
                Log.Log.Warning($"{collider}: no shape could be made ({ex.Message})");
                shape = null!;
            }
            _shapeBuffer.Add(shape);
            var localRotation = inverseOwner * t.Rotation;
            rotations[i] = Quaternion.Normalize(localRotation * collider.ShapeRotation);
            offsets[i] = Vector3.Transform(t.TransformPoint(collider.Center) - ownerPosition, inverseOwner);
            if (shape is null || collider.IsTrigger) continue;
            shape.CalculateMassInertia(out _, out var com, out var mass);
            massSum += mass;
            weighted += mass * (offsets[i] + Vector3.Transform(SimScale.Out(com), rotations[i]));
        }

        var center = IsStatic || massSum <= 0 ? Vector3.Zero : weighted / massSum;
        var bodyPosition = ownerPosition + Vector3.Transform(center, ownerRotation);

        var inertia = new JSymmetricMatrix(0, 0, 0, 0, 0, 0);
        for (var i = 0; i < _shapeBuffer.Count; i++)
        {
            var shape = _shapeBuffer[i];
            if (shape is null) continue;
            var translation = (offsets[i] - center) * SimScale.Factor;
            var placed = translation.LengthSquared() < 1e-14f && rotations[i] == Quaternion.Identity
                ? shape
                : new TransformedShape(shape, translation, JMatrix.CreateFromQuaternion(rotations[i]));
            Body.AddShape(placed, MassInertiaUpdateMode.Preserve);
            shapeOwners[placed] = Colliders[i];
            if (Colliders[i].IsTrigger) continue;
            placed.CalculateMassInertia(out var shapeInertia, out _, out _);
            inertia += shapeInertia;
        }

        CenterOfMass = center;
        Body.Position = SimScale.In(bodyPosition);
        Body.Orientation = ownerRotation;
        _solidInertia = inertia;
        _solidVolume = massSum;
        if (Rigidbody is not null) SetMass(Rigidbody.Mass);
        ShapesDirty = false;
        Version++;
        RememberSyncedPose();
    }

    /// <summary>Sets the mass, spread as the solid shapes' volume is (kg).</summary>
    public void SetMass(float mass)
    {
        if (_solidVolume <= 0)
        {
            Body.SetMassInertia(mass);
            return;
        }
        var scaled = _solidInertia * (mass / _solidVolume);
        Body.SetMassInertia(scaled, mass, false);
    }

    /// <summary>The object's world origin as the simulation has it.</summary>
    public Vector3 ObjectPosition => SimScale.Out(Body.Position) - Vector3.Transform(CenterOfMass, (Quaternion)Body.Orientation);

    /// <summary>Whether something other than the simulation moved the object since the last write-back.</summary>
    public bool TransformMoved(out Vector3 position, out Quaternion rotation)
    {
        var t = Owner.Transform;
        var stamp = t.PoseStamp;
        if (stamp == _syncedStamp)
        {
            position = _syncedPosition;
            rotation = _syncedRotation;
            return false;
        }
        t.WorldPose(out position, out rotation, out _);
        var moved = position != _syncedPosition || rotation != _syncedRotation;
        // The same stamp gives the same pose again, so the same answer.
        if (!moved) _syncedStamp = stamp;
        return moved;
    }

    /// <summary>Puts the body where the object is, discarding the contacts it had.</summary>
    public void Teleport(Vector3 objectPosition, Quaternion objectRotation)
    {
        Body.Position = SimScale.In(objectPosition + Vector3.Transform(CenterOfMass, objectRotation));
        Body.Orientation = objectRotation;
        _syncedPosition = objectPosition;
        _syncedRotation = objectRotation;
        _syncedStamp = NoStamp;
    }

    /// <summary>Body position that puts the object's origin at <paramref name="objectPosition"/>.</summary>
    public Vector3 BodyPositionFor(Vector3 objectPosition, Quaternion objectRotation) =>
        objectPosition + Vector3.Transform(CenterOfMass, objectRotation);

    /// <summary>Writes the simulated pose to the object.</summary>
    public void WriteBack(int step)
    {
        WrittenStep = step;
        var rotation = (Quaternion)Body.Orientation;
        var position = ObjectPosition;
        if (!Finite.Check(position) || !Finite.Check(rotation)) return;
        var t = Owner.Transform;
        t.Position = position;
        t.Rotation = rotation;
        RememberSyncedPose();
    }

    public void RememberSyncedPose()
    {
        var t = Owner.Transform;
        _syncedStamp = t.PoseStamp;
        t.WorldPose(out _syncedPosition, out _syncedRotation, out _);
    }

    /// <summary>Puts a transform that was given NaN back where the simulation has it.</summary>
    public void RestoreTransform()
    {
        var t = Owner.Transform;
        t.Position = ObjectPosition;
        t.Rotation = Body.Orientation;
        RememberSyncedPose();
    }

    public override string ToString() => Owner.Name;
}
