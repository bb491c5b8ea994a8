using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Physics;

/// <summary>
/// The physics of one host: bodies, colliders and joints of the live scenes, stepped with the host's
/// fixed step on the main thread, so runs repeat exactly and every callback arrives on the main thread.
/// Before each step, transforms the game moved are carried over to their bodies (a kinematic body
/// sweeps, everything else jumps); after it, bodies are written back to their transforms and contact
/// and trigger events are delivered. Units: metres, kilograms, seconds, Y up.
/// </summary>
public sealed class PhysicsWorld : IFixedStepSystem, IDisposable
{
    private readonly World _world = new();
    private readonly GameHost _host;
    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwners = new(ReferenceEqualityComparer.Instance);
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _rigidbodies = new();
    private readonly List<BallSocketJoint> _joints = new();
    private readonly Dictionary<Rigidbody, PhysicsBody> _dynamicBodies = new();
    private readonly Dictionary<SceneObject, PhysicsBody> _staticBodies = new();
    private readonly List<PhysicsBody> _movingBodies = new();
    private readonly List<PhysicsBody> _staticList = new();
    private readonly List<PhysicsBody> _emptied = new();
    private readonly List<PhysicsEvent> _events = new();
    private readonly ContactTracker _contacts = new();
    private readonly TriggerTracker _triggers = new();
    private readonly CollisionFilter _filter;
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private bool _rayHitsTriggers;
    private bool _layoutDirty;
    private bool _shapesDirty;
    private int _nextBodyId = 1;
    private int _step;
    private float _lastDt;
    private int _maxPasses = 4;

    private PhysicsWorld(GameHost host)
    {
        _host = host;
        _filter = new CollisionFilter(_shapeOwners, _triggers);
        _world.BroadPhaseFilter = _filter;
        _world.NarrowPhaseFilter = _filter;
        _world.Gravity = SimScale.In(new Vector3(0, -9.81f, 0));
        _world.SubstepCount = 4;
        _world.SolverIterations = (6, 2);
        _world.CcdIterations = 4;
        // The regular solver's order follows object hash codes, which differ from run to run.
        _world.SolveMode = SolveMode.Deterministic;
        _rayFilter = AcceptRay;
    }

    /// <summary>The host's physics world, created and registered on first use.</summary>
    public static PhysicsWorld Attach(GameHost host)
    {
        var existing = host.GetService<PhysicsWorld>();
        if (existing is not null) return existing;
        var world = new PhysicsWorld(host);
        host.SetService(world);
        host.AddSystem(world);
        return world;
    }

    /// <summary>
    /// Bytes the physics library itself allocated inside its steps, since the world was made: its own
    /// contact and island bookkeeping, which grows with new touches and islands splitting and whose amount
    /// follows the order of its sets of bodies (the runtime's object hash codes), so it differs from run to
    /// run while the motion does not. Kept apart so that what the game's own code allocates can be seen alone.
    /// </summary>
    public long LibraryStepBytes { get; private set; }

    /// <summary>Acceleration of gravity in m/s²; (0, -9.81, 0) unless changed.</summary>
    public Vector3 Gravity
    {
        get => SimScale.Out(_world.Gravity);
        set
        {
            if (Finite.Check(value)) _world.Gravity = SimScale.In(value);
            else Log.Log.Warning($"Physics: refused gravity {value}, it is not a finite number");
        }
    }

    /// <summary>Solver passes per step: more substeps keep tall stacks and light bodies against heavy ones steady.</summary>
    public int Substeps
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Clamp(value, 1, 32);
    }

    /// <summary>
    /// How far (metres) the fastest awake body with <see cref="Rigidbody.PreciseContacts"/> may travel between two looks for new contacts; 0 looks once
    /// a step. Contacts are found only once bodies already overlap, and a ball at 7 m/s sinks up to 6 cm
    /// into a pin in one 1/120 s step: pushed apart along the line between the centres of that moment,
    /// not of first touch, a struck pin flew up to 13° off its true line. A fast step is cut into
    /// shorter passes, up to <see cref="MaxPassesPerStep"/>, which share the step's substeps.
    /// </summary>
    public float MaxTravelPerPass { get; set; }

    /// <summary>The most passes <see cref="MaxTravelPerPass"/> cuts one step into.</summary>
    public int MaxPassesPerStep
    {
        get => _maxPasses;
        set => _maxPasses = Math.Clamp(value, 1, 16);
    }

    /// <summary>Constraint iterations per substep.</summary>
    public int SolverIterations
    {
        get => _world.SolverIterations.solver;
        set => _world.SolverIterations = (Math.Clamp(value, 1, 64), _world.SolverIterations.relaxation);
    }

    /// <summary>Whether bodies at rest may fall asleep (stop being simulated until touched).</summary>
    public bool AllowSleep
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>Speeds below which a body counts as resting, in m/s and rad/s.</summary>
    public (float Linear, float Angular) SleepThreshold { get; set; } = (0.05f, 0.2f);

    /// <summary>How long a body must rest before it sleeps, in seconds.</summary>
    public float SleepDelay { get; set; } = 0.5f;

    /// <summary>
    /// A kinematic body whose transform jumped further than this in one step (metres) is moved
    /// there at once instead of sweeping, so a reset does not fling what it passes.
    /// </summary>
    public float KinematicTeleportDistance { get; set; } = 1f;

    /// <summary>Number of bodies in the simulation, static ones included.</summary>
    public int BodyCount
    {
        get
        {
            EnsureLayout();
            return _movingBodies.Count + _staticList.Count;
        }
    }

    /// <summary>
    /// A fingerprint of every moving body's place, turn and speed, bit for bit (FNV-1a over their
    /// floats, in the order the world steps them): two runs of the same inputs agree on it exactly,
    /// and the first step at which two runs part shows in it.
    /// </summary>
    public ulong StateHash()
    {
        EnsureLayout();
        var hash = 14695981039346656037UL;
        foreach (var body in _movingBodies)
        {
            var b = body.Body;
            hash = Mix(hash, b.Position);
            hash = Mix(hash, b.Velocity);
            hash = Mix(hash, b.AngularVelocity);
            var q = b.Orientation;
            hash = Mix(Mix(Mix(Mix(hash, q.X), q.Y), q.Z), q.W);
        }
        return hash;
    }

    private static ulong Mix(ulong hash, JVector v) => Mix(Mix(Mix(hash, v.X), v.Y), v.Z);

    private static ulong Mix(ulong hash, float value)
    {
        var bits = BitConverter.SingleToUInt32Bits(value);
        for (var i = 0; i < 4; i++)
        {
            hash ^= (bits >> (8 * i)) & 0xFF;
            hash *= 1099511628211UL;
        }
        return hash;
    }

    /// <summary>Makes two objects' bodies pass through each other (or collide again with <paramref name="ignore"/> false).</summary>
    public void IgnoreCollision(SceneObject a, SceneObject b, bool ignore = true) => _filter.SetIgnored(a, b, ignore);

    /// <summary>
    /// Makes every body on <paramref name="root"/> and below it pass through every other one there, inactive
    /// objects included: a ragdoll whose limbs do not catch on each other comes to rest sooner, and a pin's
    /// ragdoll does not fight the pin's own body.
    /// </summary>
    public void IgnoreCollisionsWithin(SceneObject root, bool ignore = true)
    {
        var owners = new List<SceneObject>();
        foreach (var rb in root.GetAllInChildren<Rigidbody>(includeInactive: true)) owners.Add(rb.SceneObject);
        for (var i = 0; i < owners.Count; i++)
            for (var j = i + 1; j < owners.Count; j++)
                _filter.SetIgnored(owners[i], owners[j], ignore);
    }

    /// <summary>Whether collisions between the bodies of these two objects are ignored.</summary>
    public bool IsIgnoringCollision(SceneObject a, SceneObject b) => _filter.IsIgnored(a, b);

    /// <summary>
    /// The nearest collider along a ray from <paramref name="origin"/> (world metres) in
    /// <paramref name="direction"/>, no further than <paramref name="maxDistance"/> metres.
    /// Triggers are passed through unless <paramref name="hitTriggers"/> is set.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        if (!Finite.Check(origin) || !Finite.Check(direction) || direction.LengthSquared() < 1e-12f || float.IsNaN(maxDistance))
            return false;
        EnsureLayout();
        _rayHitsTriggers = hitTriggers;
        var dir = Vector3.Normalize(direction);
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
            found = _world.DynamicTree.RayCast(SimScale.In(origin), dir, _rayFilter, null, out proxy, out normal, out lambda);
        else
            found = _world.DynamicTree.RayCast(SimScale.In(origin), dir, SimScale.In(maxDistance), _rayFilter, null, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape, out var collider)) return false;
        Vector3 n = normal;
        if (collider.Body is { IsStatic: true } && !collider.IsTrigger && lambda > 0)
        {
            // Report the collider's own surface, not the skin static shapes carry.
            var cos = Math.Abs(Vector3.Dot(dir, n));
            lambda += PhysicsBody.StaticSkin / Math.Max(cos, 0.1f);
        }
        lambda = SimScale.Out(lambda);
        hit = new RaycastHit(collider, origin + dir * lambda, n, lambda);
        return true;
    }

    private bool AcceptRay(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && _shapeOwners.TryGetValue(shape, out var c) && (_rayHitsTriggers || !c.IsTrigger);

    /// <summary>Advances the simulation by <paramref name="deltaSeconds"/> and delivers what happened in it.</summary>
    public void FixedStep(float deltaSeconds)
    {
        if (!(deltaSeconds > 0) || !float.IsFinite(deltaSeconds)) return;
        EnsureLayout();
        _step++;
        var passes = PassesFor(deltaSeconds);
        var passSeconds = deltaSeconds / passes;
        PrepareBodies(deltaSeconds, passSeconds);
        _triggers.BeginStep(_step);
        var substeps = _world.SubstepCount;
        _world.SubstepCount = Math.Max(1, (substeps + passes - 1) / passes);
        _events.Clear();
        for (var pass = 0; pass < passes; pass++)
        {
            foreach (var body in _movingBodies) body.Rigidbody!.ApplyPendingForce(body);
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            _world.Step(passSeconds, multiThread: false);
            LibraryStepBytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            // A touch that begins and ends within one step is still a touch.
            if (pass < passes - 1) _contacts.Collect(_movingBodies, _step);
        }
        _world.SubstepCount = substeps;
        foreach (var body in _movingBodies) body.Rigidbody!.ClearPendingForce();
        // Parents come first; a resting child of a body that moved is written too, or it would ride along.
        foreach (var body in _movingBodies)
        {
            var rb = body.Rigidbody!;
            if (body.IsAwake || rb.IsKinematic || body.ParentBody?.WrittenStep == _step) body.WriteBack(_step);
            if (!rb.SleepRequested) continue;
            // A body moved in the same breath is woken by the move; asking again now makes the sleep hold.
            if (body.Body.IsActive) PutToSleep(body.Body);
            rb.ClearSleepRequest();
        }
        _contacts.Collect(_movingBodies, _step);
        _contacts.Finish(_events);
        _triggers.Finish(_events);
        _events.Sort(PhysicsEvent.DeliveryOrder);
        foreach (var e in _events) e.Deliver();
        _events.Clear();
    }

    /// <summary>Passes for this step: enough that no awake precise body moves further than <see cref="MaxTravelPerPass"/> in one.</summary>
    private int PassesFor(float dt)
    {
        if (!(MaxTravelPerPass > 0) || _maxPasses == 1) return 1;
        var fastest = 0f;
        foreach (var body in _movingBodies)
        {
            var b = body.Body;
            if (body.Rigidbody!.PreciseContacts && b.IsActive && b.MotionType == MotionType.Dynamic) fastest = MathF.Max(fastest, b.Velocity.LengthSquared());
        }
        var travel = SimScale.Out(MathF.Sqrt(fastest)) * dt;
        return Math.Clamp((int)MathF.Ceiling(travel / MaxTravelPerPass), 1, _maxPasses);
    }

    /// <summary>Carries the game's changes over before a step of <paramref name="dt"/> taken in passes of <paramref name="passDt"/>.</summary>
    private void PrepareBodies(float dt, float passDt)
    {
        var dtChanged = passDt != _lastDt;
        _lastDt = passDt;
        foreach (var body in _staticList)
            if (body.TransformMoved(out var p, out var r))
            {
                if (Finite.Check(p) && Finite.Check(r)) body.Teleport(p, r);
                else body.RestoreTransform();
            }

        var sleepTime = TimeSpan.FromSeconds(SleepDelay);
        foreach (var body in _movingBodies)
        {
            var rb = body.Rigidbody!;
            var b = body.Body;
            var swept = false;
            if (body.TransformMoved(out var position, out var rotation))
            {
                if (!Finite.Check(position) || !Finite.Check(rotation))
                {
                    Log.Log.Warning($"{rb}: refused a transform that is not a finite number");
                    body.RestoreTransform();
                }
                else if (rb.IsKinematic && rb.MoveTarget is null && rb.RotateTarget is null
                    && Vector3.Distance(position, body.ObjectPosition) <= KinematicTeleportDistance)
                {
                    body.RememberSyncedPose();
                    SweepKinematic(body, position, rotation, dt);
                    swept = true;
                }
                else
                {
                    body.Teleport(position, Quaternion.Normalize(rotation));
                }
            }
            if (rb.IsKinematic && (rb.MoveTarget is not null || rb.RotateTarget is not null))
            {
                SweepKinematic(body, rb.MoveTarget ?? body.ObjectPosition, rb.RotateTarget ?? (Quaternion)b.Orientation, dt);
                rb.ClearMoveTargets();
                swept = true;
            }
            if (!swept && rb.MovingKinematically)
            {
                // The sweep of the last step is over: a kinematic body stops where it was taken.
                if (rb.IsKinematic)
                {
                    b.Velocity = JVector.Zero;
                    b.AngularVelocity = JVector.Zero;
                }
                rb.MovingKinematically = false;
            }

            if (rb.DampingDirty || dtChanged)
            {
                b.Damping = rb.DampingFor(passDt);
                rb.DampingDirty = false;
            }
            var threshold = (SleepThreshold.Angular, SimScale.In(SleepThreshold.Linear));
            if (b.DeactivationThreshold != threshold) b.DeactivationThreshold = threshold;
            if (b.DeactivationTime != sleepTime) b.DeactivationTime = sleepTime;
            if (rb.SleepRequested) PutToSleep(b);
        }
        foreach (var joint in _joints) joint.ApplyDamping(dt, SleepThreshold.Angular);
        foreach (var body in _movingBodies)
        {
            body.VelocityBeforeStep = SimScale.Out(body.Body.Velocity);
            body.AngularVelocityBeforeStep = body.Body.AngularVelocity;
        }
    }

    /// <summary>Stops the body and the bodies it touches and puts them to sleep at once.</summary>
    private void PutToSleep(RigidBody body) => _world.ForceSleepIsland(body.Island);

    /// <summary>Gives a kinematic body the velocity that carries its object to the target pose within one step.</summary>
    private static void SweepKinematic(PhysicsBody body, Vector3 objectPosition, Quaternion objectRotation, float dt)
    {
        var b = body.Body;
        objectRotation = Quaternion.Normalize(objectRotation);
        var targetBody = body.BodyPositionFor(objectPosition, objectRotation);
        b.Velocity = (SimScale.In(targetBody) - b.Position) * (1f / dt);
        var delta = objectRotation * Quaternion.Inverse(b.Orientation);
        if (delta.W < 0) delta = -delta;
        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        var angle = 2f * PortableMath.Atan2(sinHalf, delta.W);
        b.AngularVelocity = sinHalf > 1e-7f ? new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt) : Vector3.Zero;
        body.Rigidbody!.MovingKinematically = true;
    }

    internal void Register(Collider collider)
    {
        if (!_colliders.Contains(collider)) _colliders.Add(collider);
        _layoutDirty = true;
    }

    internal void Unregister(Collider collider)
    {
        _colliders.Remove(collider);
        if (collider.Body is { } body)
        {
            body.Colliders.Remove(collider);
            MarkShapesDirty(body);
        }
        collider.Body = null;
        _layoutDirty = true;
    }

    internal void Register(Rigidbody rigidbody)
    {
        if (!_rigidbodies.Contains(rigidbody)) _rigidbodies.Add(rigidbody);
        _layoutDirty = true;
    }

    /// <summary>The body leaves the world at once, so nothing touches or hits an object that is gone.</summary>
    internal void Unregister(Rigidbody rigidbody)
    {
        _rigidbodies.Remove(rigidbody);
        if (_dynamicBodies.Remove(rigidbody, out var body)) RemoveBody(body);
        rigidbody.Body = null;
        _layoutDirty = true;
    }

    internal void Register(BallSocketJoint joint)
    {
        if (!_joints.Contains(joint)) _joints.Add(joint);
        _layoutDirty = true;
    }

    internal void Unregister(BallSocketJoint joint)
    {
        _joints.Remove(joint);
        joint.TearDown(_world, _filter);
    }

    internal void MarkShapesDirty(PhysicsBody body)
    {
        body.ShapesDirty = true;
        _shapesDirty = true;
    }

    internal void MarkJointsDirty() => _layoutDirty = true;

    /// <summary>Brings the simulation's bodies in line with the enabled rigid bodies, colliders and joints.</summary>
    internal void EnsureLayout()
    {
        if (!_layoutDirty && !_shapesDirty) return;
        if (_layoutDirty) AssignBodies();
        _shapesDirty = false;
        foreach (var body in _movingBodies)
            if (body.ShapesDirty) RebuildShapes(body);
        foreach (var body in _staticList)
            if (body.ShapesDirty) RebuildShapes(body);
        foreach (var joint in _joints) joint.Refresh(_world, _filter);
    }

    private void RebuildShapes(PhysicsBody body)
    {
        body.RebuildShapes(_shapeOwners);
        body.Rigidbody?.ApplyMaterial(body);
        if (body.IsStatic)
        {
            var material = PhysicsMaterial.Default;
            foreach (var c in body.Colliders)
                if (c.Material is not null) { material = c.Material; break; }
            body.Body.Friction = material.Friction;
            body.Body.Restitution = material.Restitution;
        }
    }

    private void AssignBodies()
    {
        _layoutDirty = false;
        _filter.ForgetDestroyed();

        foreach (var rb in _rigidbodies)
        {
            if (_dynamicBodies.ContainsKey(rb)) continue;
            var body = new PhysicsBody(_nextBodyId++, rb.SceneObject, rb, _world.CreateRigidBody());
            _dynamicBodies[rb] = body;
            rb.Body = body;
            rb.Configure(body);
            body.ShapesDirty = true;
            InsertByDepth(body);
        }

        foreach (var collider in _colliders)
        {
            var target = FindOwner(collider);
            if (ReferenceEquals(collider.Body, target)) continue;
            if (collider.Body is { InWorld: true } old)
            {
                old.Colliders.Remove(collider);
                old.ShapesDirty = true;
            }
            target.Colliders.Add(collider);
            target.ShapesDirty = true;
            collider.Body = target;
        }

        foreach (var body in _movingBodies) body.ParentBody = FindParentBody(body);

        _emptied.Clear();
        foreach (var body in _staticList)
            if (body.Colliders.Count == 0) _emptied.Add(body);
        foreach (var body in _emptied)
        {
            _staticBodies.Remove(body.Owner);
            RemoveBody(body);
        }
    }

    private PhysicsBody FindOwner(Collider collider)
    {
        for (var obj = collider.SceneObject; obj is not null; obj = obj.Parent)
        {
            var rb = obj.Get<Rigidbody>();
            if (rb is not null && _dynamicBodies.TryGetValue(rb, out var body)) return body;
        }
        var owner = collider.SceneObject;
        if (_staticBodies.TryGetValue(owner, out var existing)) return existing;
        var jitterBody = _world.CreateRigidBody();
        jitterBody.MotionType = MotionType.Static;
        // Made awake, a static body would stay so for a second and have every pair it overlaps tested, its
        // fellow static pieces included.
        jitterBody.DeactivationTime = TimeSpan.Zero;
        var created = new PhysicsBody(_nextBodyId++, owner, null, jitterBody);
        _staticBodies[owner] = created;
        _staticList.Add(created);
        return created;
    }

    private PhysicsBody? FindParentBody(PhysicsBody body)
    {
        for (var obj = body.Owner.Parent; obj is not null; obj = obj.Parent)
        {
            var rb = obj.Get<Rigidbody>();
            if (rb is not null && _dynamicBodies.TryGetValue(rb, out var parent)) return parent;
        }
        return null;
    }

    private void InsertByDepth(PhysicsBody body)
    {
        var i = _movingBodies.Count;
        while (i > 0 && _movingBodies[i - 1].Depth > body.Depth) i--;
        _movingBodies.Insert(i, body);
    }

    private void RemoveBody(PhysicsBody body)
    {
        foreach (var shape in body.Body.Shapes) _shapeOwners.Remove(shape);
        foreach (var c in body.Colliders)
            if (ReferenceEquals(c.Body, body)) c.Body = null;
        body.Colliders.Clear();
        body.InWorld = false;
        _world.Remove(body.Body);
        if (body.IsStatic) _staticList.Remove(body);
        else _movingBodies.Remove(body);
    }

    /// <summary>Leaves the host's fixed step and frees the simulation's memory.</summary>
    public void Dispose()
    {
        _host.RemoveSystem(this);
        _world.Dispose();
    }
}
