using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Physics;

/// <summary>
/// The physics anchor: a world of plain Jitter2 calls that holds the bodies the lane's physics holds,
/// as it holds them. It starts from the lane as it stands (the statics, the ball, the standing pins)
/// and follows it step by step: a body the lane takes into its world or lets go of (a pin that falls
/// gives way to its ragdoll) is added or removed here at that step, with the lane's pose and speed,
/// and kinematic bodies (the machine) are put where the lane put them; a body sleeps or wakes when
/// the lane's does (Jitter2 wakes a whole island together, so it keeps more bodies awake than the
/// lane, never fewer). Otherwise the plain world moves its bodies itself. The shapes, masses, joints,
/// scale (ten times the game's size), substeps, solver iterations and sleep thresholds are the
/// lane's; the work around them is not: no transforms read or written, no events, no passes per
/// step, no joint damping.
/// </summary>
internal sealed class PlainJitterLane : IDisposable
{
    // The lane's physics runs at ten times the game's size; so does this, for the same contact slop.
    private const float Scale = 10f;

    private readonly World _world = new();
    private readonly GameHost _lane;
    private readonly Dictionary<Rigidbody, RigidBody> _bodies = new();
    private readonly List<(RigidBody Body, Rigidbody Source)> _kinematic = new();
    private readonly List<Constraint> _joints = new();
    private readonly (float Angular, float Linear) _sleepThreshold;
    private readonly TimeSpan _sleepDelay;

    public PlainJitterLane(GameHost lane)
    {
        _lane = lane;
        var physics = lane.RequireService<PhysicsWorld>();
        _world.Gravity = new JVector(0, -9.81f * Scale, 0);
        _world.SubstepCount = physics.Substeps;
        _world.SolverIterations = (physics.SolverIterations, _world.SolverIterations.relaxation);
        _world.AllowDeactivation = physics.AllowSleep;
        _sleepThreshold = (physics.SleepThreshold.Angular, physics.SleepThreshold.Linear * Scale);
        _sleepDelay = TimeSpan.FromSeconds(physics.SleepDelay);
        _world.SolveMode = SolveMode.Deterministic;
        _world.BroadPhaseFilter = new SameGroup();
        foreach (var collider in lane.FindComponents<Collider>())
        {
            if (collider.IsActiveAndEnabled && !collider.IsTrigger && collider.AttachedRigidbody is null)
            {
                var body = _world.CreateRigidBody();
                body.Tag = 0;
                body.AddShape(ShapeOf(collider, collider.Transform.TransformPoint(collider.Center), collider.Transform.Rotation));
                body.MotionType = MotionType.Static;
            }
        }

        Follow();
    }

    /// <summary>Dynamic and kinematic bodies in the world, and how many of them are awake.</summary>
    public (int Bodies, int Awake) Counts => (_bodies.Count, _bodies.Values.Count(b => b.IsActive));

    /// <summary>One step of the plain world; <see cref="Follow"/> first takes in what the lane took in since.</summary>
    public void Step(float dt) => _world.Step(dt, multiThread: false);

    /// <summary>Matches the world's bodies to the lane's as they stand now, and the kinematic ones to where the lane has them.</summary>
    public void Follow()
    {
        var present = _lane.FindComponents<Rigidbody>().Where(r => r.IsActiveAndEnabled).ToHashSet();
        var gone = _bodies.Keys.Where(source => !present.Contains(source)).ToList();
        var come = present.Where(source => !_bodies.ContainsKey(source)).ToList();
        if (gone.Count > 0 || come.Count > 0)
        {
            // The joints go first: a body's removal takes its joints with it.
            foreach (var joint in _joints) _world.Remove(joint);
            _joints.Clear();
            foreach (var source in gone)
            {
                _world.Remove(_bodies[source]);
                _bodies.Remove(source);
                _kinematic.RemoveAll(k => k.Source == source);
            }

            foreach (var source in come) _bodies[source] = Add(source);
            Join();
        }

        // Only where the lane moved them: placing a body wakes what touches it.
        foreach (var (body, source) in _kinematic)
        {
            var position = At(source);
            if ((Vector3)body.Position != (Vector3)position) body.Position = position;
            if ((Quaternion)body.Orientation != source.Rotation) body.Orientation = source.Rotation;
        }

        // Awake where the lane's are awake: the lane damps its joints and so puts its ragdolls to
        // sleep sooner than bare joints would, and a sleeping body costs the step nothing.
        foreach (var (source, body) in _bodies)
        {
            if (!source.IsKinematic && source.IsSleeping == body.IsActive) body.SetActivationState(!source.IsSleeping);
        }
    }

    private RigidBody Add(Rigidbody source)
    {
        var body = _world.CreateRigidBody();
        body.Tag = GroupOf(source);
        var rotation = source.Rotation;
        var centre = source.Position + Vector3.Transform(source.CenterOfMass, rotation);
        var colliders = _lane.FindComponents<Collider>().Where(c => c.IsActiveAndEnabled && !c.IsTrigger && c.AttachedRigidbody == source).ToList();
        foreach (var collider in colliders)
        {
            // Each shape placed in the body's frame, whose origin is the body's centre of mass.
            var inverse = Quaternion.Inverse(rotation);
            var offset = Vector3.Transform(collider.Transform.TransformPoint(collider.Center) - centre, inverse);
            body.AddShape(ShapeOf(collider, offset, inverse * collider.Transform.Rotation), MassInertiaUpdateMode.Preserve);
        }

        body.SetMassInertia(source.Mass);
        body.Position = At(source);
        body.Orientation = rotation;
        var material = source.Material;
        body.Friction = material?.Friction ?? body.Friction;
        body.Restitution = material?.Restitution ?? body.Restitution;
        body.AffectedByGravity = source.UseGravity;
        body.DeactivationThreshold = _sleepThreshold;
        body.DeactivationTime = _sleepDelay;
        if (source.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            _kinematic.Add((body, source));
        }
        else
        {
            body.Velocity = source.Velocity * Scale;
            body.AngularVelocity = source.AngularVelocity;
        }

        return body;
    }

    /// <summary>The joints of the ragdolls in the world, made again whenever a body came or went.</summary>
    private void Join()
    {
        foreach (var joint in _lane.FindComponents<BallSocketJoint>())
        {
            if (joint.GetComponent<Rigidbody>() is not { } own || joint.ConnectedBody is not { } other
                || !_bodies.TryGetValue(own, out var ownBody) || !_bodies.TryGetValue(other, out var otherBody))
            {
                continue;
            }

            var anchor = joint.Transform.TransformPoint(joint.Anchor) * Scale;
            JVector axis = Vector3.Transform(joint.Axis, own.Rotation);
            var socket = _world.CreateConstraint<BallSocket>(otherBody, ownBody);
            socket.Initialize(anchor);
            _joints.Add(socket);
            if (joint.ConeLimit < 180f)
            {
                var cone = _world.CreateConstraint<ConeLimit>(otherBody, ownBody);
                cone.Initialize(axis, axis, AngularLimit.FromDegree(0, Math.Clamp(joint.ConeLimit, 0.5f, 179.5f)));
                _joints.Add(cone);
            }

            if (joint.TwistLimit < 180f)
            {
                var twist = _world.CreateConstraint<TwistAngle>(otherBody, ownBody);
                twist.Initialize(axis, axis, AngularLimit.FromDegree(-joint.TwistLimit, joint.TwistLimit));
                _joints.Add(twist);
            }
        }
    }

    private static JVector At(Rigidbody source) => (source.Position + Vector3.Transform(source.CenterOfMass, source.Rotation)) * Scale;

    /// <summary>A pin and the ragdoll inside it are one group, whose bodies never touch each other, as in the lane.</summary>
    private static int GroupOf(Rigidbody source)
    {
        var group = source.SceneObject;
        for (var parent = group.Transform.Parent; parent is not null; parent = parent.Parent)
        {
            if (parent.SceneObject.Get<Rigidbody>() is not null)
            {
                group = parent.SceneObject;
            }
        }

        return group.GetHashCode();
    }

    /// <summary>The collider's own shape, in plain Jitter2 shapes, at <paramref name="offset"/> (game metres) and <paramref name="rotation"/> in its body's frame.</summary>
    private static RigidBodyShape ShapeOf(Collider collider, Vector3 offset, Quaternion rotation)
    {
        var scale = collider.Transform.LossyScale;
        RigidBodyShape shape = collider switch
        {
            BoxCollider box => new BoxShape(Math.Abs(box.Size.X * scale.X) * Scale, Math.Abs(box.Size.Y * scale.Y) * Scale, Math.Abs(box.Size.Z * scale.Z) * Scale),
            SphereCollider sphere => new SphereShape(sphere.Radius * MaxAbs(scale) * Scale),
            CapsuleCollider capsule => Capsule(capsule, scale, ref rotation),
            ConvexHullCollider hull => new PointCloudShape(hull.Points.Select(p => (JVector)(p * scale * Scale)).ToList()),
            RevolvedCollider turned => new PointCloudShape(Revolved(turned.Outline, scale)),
            _ => throw new NotSupportedException(collider.GetType().Name),
        };
        return offset.LengthSquared() < 1e-12f && rotation == Quaternion.Identity
            ? shape
            : new TransformedShape(shape, offset * Scale, JMatrix.CreateFromQuaternion(rotation));
    }

    private static RigidBodyShape Capsule(CapsuleCollider capsule, Vector3 scale, ref Quaternion rotation)
    {
        // Jitter2's capsule lies along Y.
        rotation *= capsule.Axis switch
        {
            CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
            CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        var radius = capsule.Radius * MaxAbs(scale) * Scale;
        var straight = Math.Max(0f, capsule.Height * MaxAbs(scale) * Scale - 2 * radius);
        return straight > 1e-5f ? new CapsuleShape(radius, straight) : new SphereShape(radius);
    }

    /// <summary>The turned outline as the points of a hull, sixteen round each height.</summary>
    private static List<JVector> Revolved(IReadOnlyList<Vector2> outline, Vector3 scale)
    {
        var points = new List<JVector>();
        foreach (var (radius, height) in outline.Select(p => (p.X * MaxAbs(scale) * Scale, p.Y * scale.Y * Scale)))
        {
            for (var i = 0; i < 16; i++)
            {
                var angle = 2 * MathF.PI * i / 16;
                points.Add(new JVector(radius * MathF.Cos(angle), height, radius * MathF.Sin(angle)));
            }
        }

        return points;
    }

    private static float MaxAbs(Vector3 v) => Math.Max(Math.Abs(v.X), Math.Max(Math.Abs(v.Y), Math.Abs(v.Z)));

    /// <summary>Bodies of one group (see <see cref="GroupOf"/>) pass through each other.</summary>
    private sealed class SameGroup : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b
            || a.RigidBody.Tag is not int first || b.RigidBody.Tag is not int second
            || first == 0 || first != second;
    }

    public void Dispose() => _world.Dispose();
}
