using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Physics;

/// <summary>
/// Puts its object under physics: the colliders on the object and on children without a body of
/// their own make its shape. Units: metres, kilograms, seconds; velocities in m/s and rad/s, forces
/// in newtons, impulses in newton-seconds, all in world space. Values that are NaN or infinite are
/// refused with a warning and leave the body as it was.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _continuous;
    private float _drag;
    private float _angularDrag = 0.05f;
    private (float Linear, float Angular) _damping;
    private float _dampingStep = float.NaN;
    private float _dampingDrag;
    private float _dampingAngularDrag;
    private AxisLock _locks;
    private PhysicsMaterial? _material;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private PhysicsWorld? _world;

    /// <summary>Mass in kilograms (a positive number).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!Finite.Accept(value, "mass", this)) return;
            if (value <= 0)
            {
                Log.Log.Warning($"{this}: refused mass {value}, it must be positive");
                return;
            }
            _mass = value;
            Body?.SetMass(value);
        }
    }

    /// <summary>Whether the world's gravity pulls the body; switching it on wakes a body asleep in mid-air.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value) return;
            _useGravity = value;
            if (Body is null) return;
            Body.Body.AffectedByGravity = value;
            if (value) WakeUp();
        }
    }

    /// <summary>
    /// A kinematic body is moved only by the game (<see cref="MovePosition"/>, <see cref="MoveRotation"/> or by
    /// moving its transform); it pushes dynamic bodies and is not pushed back. Can be switched at any time.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is not null) Body.Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
        }
    }

    /// <summary>Continuous collision for fast bodies (the ball), so they cannot pass through thin walls in one step.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Body is not null) Body.Body.EnableCcd = value;
        }
    }

    /// <summary>
    /// Whether the body's speed cuts a fast step into shorter passes (<see cref="PhysicsWorld.MaxTravelPerPass"/>),
    /// so its new contacts are found near first touch: for the few bodies whose knocks must go the right way.
    /// </summary>
    public bool PreciseContacts { get; set; }

    /// <summary>Linear damping per second: 0 keeps all speed, 1 loses about 63% of it each second.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!Finite.Accept(value, "drag", this)) return;
            _drag = Math.Max(0f, value);
            DampingDirty = true;
        }
    }

    /// <summary>Angular damping per second, as <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!Finite.Accept(value, "angular drag", this)) return;
            _angularDrag = Math.Max(0f, value);
            DampingDirty = true;
        }
    }

    /// <summary>World axes the body may not move along or turn about; <see cref="AxisLock.None"/> frees it.</summary>
    public AxisLock Locks
    {
        get => _locks;
        set
        {
            _locks = value;
            if (Body is not null) Body.Body.AllowedMotion = ToMotionAxes(value);
        }
    }

    /// <summary>Friction and bounce of the whole body; null uses the first collider's material.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            if (Body is not null) ApplyMaterial(Body);
        }
    }

    /// <summary>Linear velocity in m/s.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? _velocity : SimScale.Out(Body.Body.Velocity);
        set
        {
            if (!Finite.Accept(value, "velocity", this)) return;
            _velocity = value;
            if (Body is not null) Body.Body.Velocity = SimScale.In(value);
        }
    }

    /// <summary>Angular velocity in rad/s about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.Body.AngularVelocity;
        set
        {
            if (!Finite.Accept(value, "angular velocity", this)) return;
            _angularVelocity = value;
            if (Body is not null) Body.Body.AngularVelocity = value;
        }
    }

    /// <summary>World position of the object's origin, in metres; setting it moves the body there at once.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            if (Finite.Accept(value, "position", this)) Transform.Position = value;
        }
    }

    /// <summary>World rotation of the object; setting it turns the body at once.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            if (Finite.Accept(value, "rotation", this)) Transform.Rotation = Quaternion.Normalize(value);
        }
    }

    /// <summary>Centre of mass relative to the object's origin, in the object's rotated frame (metres).</summary>
    public Vector3 CenterOfMass => BuiltBody()?.CenterOfMass ?? Vector3.Zero;

    /// <summary>True while the body sleeps (is left out of the simulation until something touches or wakes it).</summary>
    public bool IsSleeping => SleepRequested || (BuiltBody() is { } b && !b.Body.IsActive);

    internal PhysicsBody? Body { get; set; }

    internal bool DampingDirty { get; set; } = true;

    internal bool SleepRequested { get; private set; }

    internal Vector3? MoveTarget { get; private set; }

    internal Quaternion? RotateTarget { get; private set; }

    /// <summary>Set while a kinematic move drives the body's velocity, so the world stops it afterwards.</summary>
    internal bool MovingKinematically { get; set; }

    /// <summary>Stops the body and puts it to sleep before the next step; a touch or <see cref="WakeUp"/> wakes it.</summary>
    public void Sleep() => SleepRequested = true;

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp()
    {
        SleepRequested = false;
        Body?.Body.SetActivationState(true);
    }

    /// <summary>Pushes with a force in newtons through the centre of mass during the next step.</summary>
    public void AddForce(Vector3 force)
    {
        if (!Finite.Accept(force, "force", this) || BuiltBody() is not { } b) return;
        _pendingForce += force;
        b.Body.SetActivationState(true);
    }

    // Handed to the simulation before each pass of a step, so a step cut into passes pushes as long as a whole one.
    private Vector3 _pendingForce;

    internal void ApplyPendingForce(PhysicsBody body)
    {
        if (_pendingForce == Vector3.Zero) return;
        var f = SimScale.In(_pendingForce);
        body.Body.AddForce(f);
    }

    internal void ClearPendingForce() => _pendingForce = Vector3.Zero;

    /// <summary>Changes the velocity at once by an impulse in newton-seconds through the centre of mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!Finite.Accept(impulse, "impulse", this) || BuiltBody() is not { } b) return;
        var i = SimScale.In(impulse);
        b.Body.ApplyImpulse(i);
    }

    /// <summary>An impulse in newton-seconds at a world point (metres), which also sets the body spinning.</summary>
    public void AddImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        if (!Finite.Accept(impulse, "impulse", this) || !Finite.Accept(worldPoint, "impulse point", this)) return;
        if (BuiltBody() is not { } b) return;
        var i = SimScale.In(impulse);
        var p = SimScale.In(worldPoint);
        b.Body.ApplyImpulse(i, p);
    }

    /// <summary>
    /// Moves the object's origin to a world position (metres) over the next step. A kinematic body
    /// sweeps there with the matching velocity and pushes what is in the way; a dynamic body jumps.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!Finite.Accept(position, "move target", this)) return;
        if (_isKinematic) MoveTarget = position;
        else Transform.Position = position;
    }

    /// <summary>Turns the object to a world rotation over the next step, as <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!Finite.Accept(rotation, "move rotation", this)) return;
        rotation = Quaternion.Normalize(rotation);
        if (_isKinematic) RotateTarget = rotation;
        else Transform.Rotation = rotation;
    }

    internal void ClearMoveTargets()
    {
        MoveTarget = null;
        RotateTarget = null;
    }

    internal void ClearSleepRequest() => SleepRequested = false;

    /// <summary>Copies the settings onto a newly made body.</summary>
    internal void Configure(PhysicsBody body)
    {
        var b = body.Body;
        b.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = _useGravity;
        b.EnableCcd = _continuous;
        b.AllowedMotion = ToMotionAxes(_locks);
        b.Velocity = SimScale.In(_velocity);
        b.AngularVelocity = _angularVelocity;
        ApplyMaterial(body);
        DampingDirty = true;
    }

    internal void ApplyMaterial(PhysicsBody body)
    {
        var material = _material;
        if (material is null)
            foreach (var c in body.Colliders)
                if (c.Material is not null) { material = c.Material; break; }
        material ??= PhysicsMaterial.Default;
        var b = body.Body;
        if (b.Friction == material.Friction && b.Restitution == material.Restitution) return;
        b.Friction = material.Friction;
        b.Restitution = material.Restitution;
        // A touch takes its pair's surface when it begins; one already under way takes the new one now.
        foreach (var arbiter in b.Contacts)
        {
            ref var data = ref arbiter.Handle.Data;
            data.Friction = MathF.Max(arbiter.Body1.Friction, arbiter.Body2.Friction);
            data.Restitution = MathF.Max(arbiter.Body1.Restitution, arbiter.Body2.Restitution);
        }
    }

    /// <summary>Turns the per-second drags into the simulation's per-step damping for a step of <paramref name="dt"/> seconds.</summary>
    internal (float Linear, float Angular) DampingFor(float dt)
    {
        // Drags and the step's length rarely change: the exponent is worked out again only when they do.
        if (dt != _dampingStep || _drag != _dampingDrag || _angularDrag != _dampingAngularDrag)
        {
            _damping = (1f - PortableMath.Exp(-_drag * dt), 1f - PortableMath.Exp(-_angularDrag * dt));
            (_dampingStep, _dampingDrag, _dampingAngularDrag) = (dt, _drag, _angularDrag);
        }
        return _damping;
    }

    /// <summary>Forgets the motion, so a body that leaves the world and comes back starts at rest.</summary>
    internal void ForgetMotion()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        _pendingForce = Vector3.Zero;
        MovingKinematically = false;
        ClearMoveTargets();
        SleepRequested = false;
    }

    private PhysicsBody? BuiltBody()
    {
        if (Body is null || Body.ShapesDirty) _world?.EnsureLayout();
        return Body;
    }

    private static MotionAxes ToMotionAxes(AxisLock locks)
    {
        var allowed = MotionAxes.All;
        if ((locks & AxisLock.PositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((locks & AxisLock.PositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((locks & AxisLock.PositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((locks & AxisLock.RotationX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((locks & AxisLock.RotationY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((locks & AxisLock.RotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
        return allowed;
    }

    protected internal override void OnEnable()
    {
        _world = PhysicsWorld.Attach(Host);
        _world.Register(this);
    }

    protected internal override void OnDisable()
    {
        _world?.Unregister(this);
        ForgetMotion();
    }
}
