using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Physics;

/// <summary>
/// Joins this object's <see cref="Rigidbody"/> to <see cref="ConnectedBody"/> at a shared point, like a
/// shoulder: free to swing within a cone around <see cref="Axis"/> and to twist about it within a limit.
/// The pose in which the joint is first made is its rest pose. Angles in degrees, lengths in metres.
/// </summary>
public sealed class BallSocketJoint : Component
{
    private Rigidbody? _connected;
    private Vector3 _anchor;
    private Vector3 _axis = Vector3.UnitY;
    private float _coneLimit = 45f;
    private float _twistLimit = 45f;
    private bool _enableCollision;
    private float _damping = 2f;
    private PhysicsWorld? _world;

    // Rest frame, fixed at the first build so a rebuild after the ragdoll was posed keeps the same limits.
    private bool _hasRest;
    private Vector3 _restAxisOwn;
    private Vector3 _restAxisConnected;

    private BallSocket? _socket;
    private ConeLimit? _cone;
    private TwistAngle? _twist;
    private PhysicsBody? _builtOwn;
    private PhysicsBody? _builtConnected;
    private int _builtOwnVersion;
    private int _builtConnectedVersion;
    private bool _joinedPair;

    /// <summary>The body this one hangs from (a torso for an upper arm).</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connected;
        set { _connected = value; Changed(); }
    }

    /// <summary>The joint's point in this object's local space, in metres.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            if (!Finite.Accept(value, "joint anchor", this)) return;
            _anchor = value;
            Changed();
        }
    }

    /// <summary>The swing and twist axis in this object's local space (for a limb, along the bone).</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            if (!Finite.Accept(value, "joint axis", this) || value.LengthSquared() < 1e-12f) return;
            _axis = Vector3.Normalize(value);
            Changed();
        }
    }

    /// <summary>Largest swing away from the rest direction, in degrees; 180 or more leaves the swing free.</summary>
    public float ConeLimit
    {
        get => _coneLimit;
        set
        {
            if (!Finite.Accept(value, "cone limit", this)) return;
            _coneLimit = Math.Max(0f, value);
            Changed();
        }
    }

    /// <summary>Largest twist about the axis either way from rest, in degrees; 180 or more leaves the twist free.</summary>
    public float TwistLimit
    {
        get => _twistLimit;
        set
        {
            if (!Finite.Accept(value, "twist limit", this)) return;
            _twistLimit = Math.Max(0f, value);
            Changed();
        }
    }

    /// <summary>Whether the two joined bodies still collide with each other (off by default).</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set { _enableCollision = value; Changed(); }
    }

    /// <summary>
    /// How fast the two bodies' spin relative to each other dies away, per second: the joint's
    /// stiffness, which lets a limp body come to rest instead of swinging on its limits. 0 turns it off.
    /// </summary>
    public float Damping
    {
        get => _damping;
        set
        {
            if (Finite.Accept(value, "joint damping", this)) _damping = Math.Max(0f, value);
        }
    }

    /// <summary>Present swing away from the rest direction, in degrees.</summary>
    public float CurrentSwing => _cone is { IsValid: true } ? _cone.Angle.Degree : SwingFromBodies();

    /// <summary>Present twist from the rest pose, in degrees (0 while the twist is free).</summary>
    public float CurrentTwist => _twist is { IsValid: true } ? _twist.Angle.Degree : 0f;

    /// <summary>Whether the joint is in the simulation (both bodies present).</summary>
    public bool IsJoined => _socket is { IsValid: true };

    private float SwingFromBodies()
    {
        if (_builtOwn is null || _builtConnected is null || !_hasRest) return 0f;
        var own = Vector3.Transform(_restAxisOwn, (Quaternion)_builtOwn.Body.Orientation);
        var other = Vector3.Transform(_restAxisConnected, (Quaternion)_builtConnected.Body.Orientation);
        return PortableMath.Acos(Math.Clamp(Vector3.Dot(own, other), -1f, 1f)) * 180f / MathF.PI;
    }

    protected internal override void OnEnable()
    {
        _world = PhysicsWorld.Attach(Host);
        _world.Register(this);
    }

    protected internal override void OnDisable() => _world?.Unregister(this);

    private void Changed()
    {
        _builtOwnVersion = -1;
        _world?.MarkJointsDirty();
    }

    /// <summary>Makes or remakes the constraints when a body came, went or was rebuilt.</summary>
    internal void Refresh(World world, CollisionFilter filter)
    {
        var own = GetComponent<Rigidbody>()?.Body;
        var other = _connected is { IsDestroyed: false } ? _connected.Body : null;
        if (own is null || other is null || !own.InWorld || !other.InWorld || ReferenceEquals(own, other))
        {
            TearDown(world, filter);
            return;
        }
        if (ReferenceEquals(own, _builtOwn) && ReferenceEquals(other, _builtConnected)
            && own.Version == _builtOwnVersion && other.Version == _builtConnectedVersion && IsJoined)
            return;

        TearDown(world, filter);
        Quaternion ownRotation = own.Body.Orientation;
        Quaternion otherRotation = other.Body.Orientation;
        if (!_hasRest)
        {
            _restAxisOwn = _axis;
            _restAxisConnected = Vector3.Transform(Vector3.Transform(_axis, ownRotation), Quaternion.Inverse(otherRotation));
            _hasRest = true;
        }
        var anchor = SimScale.In(Transform.TransformPoint(_anchor));
        JVector axisOwn = Vector3.Transform(_restAxisOwn, ownRotation);
        JVector axisOther = Vector3.Transform(_restAxisConnected, otherRotation);

        _socket = world.CreateConstraint<BallSocket>(other.Body, own.Body);
        _socket.Initialize(anchor);
        if (_coneLimit < 180f)
        {
            _cone = world.CreateConstraint<Jitter2.Dynamics.Constraints.ConeLimit>(other.Body, own.Body);
            _cone.Initialize(axisOther, axisOwn, AngularLimit.FromDegree(0, Math.Clamp(_coneLimit, 0.5f, 179.5f)));
        }
        if (_twistLimit < 180f)
        {
            _twist = world.CreateConstraint<TwistAngle>(other.Body, own.Body);
            _twist.Initialize(axisOther, axisOwn, AngularLimit.FromDegree(-_twistLimit, _twistLimit));
        }
        if (!_enableCollision)
        {
            filter.AddJoinedPair(own, other);
            _joinedPair = true;
        }
        _builtOwn = own;
        _builtConnected = other;
        _builtOwnVersion = own.Version;
        _builtConnectedVersion = other.Version;
    }

    /// <summary>Takes a share of the relative spin out of both bodies, the lighter one giving more.</summary>
    internal void ApplyDamping(float dt, float restingSpin)
    {
        if (_damping <= 0 || _builtOwn is null || _builtConnected is null || !IsJoined) return;
        var own = _builtOwn.Body;
        var other = _builtConnected.Body;
        if (!own.IsActive && !other.IsActive) return;
        Vector3 ownSpin = own.AngularVelocity;
        Vector3 otherSpin = other.AngularVelocity;
        var relative = ownSpin - otherSpin;
        // Below the sleep threshold the pair is left alone: touching its spin would keep it awake.
        if (relative.LengthSquared() < restingSpin * restingSpin) return;
        var removed = relative * (1f - PortableMath.Exp(-_damping * dt));
        var ownDynamic = own.MotionType == Jitter2.Dynamics.MotionType.Dynamic;
        var otherDynamic = other.MotionType == Jitter2.Dynamics.MotionType.Dynamic;
        var ownShare = !otherDynamic ? 1f : !ownDynamic ? 0f : other.Mass / (own.Mass + other.Mass);
        if (ownDynamic) own.AngularVelocity = ownSpin - removed * ownShare;
        if (otherDynamic) other.AngularVelocity = otherSpin + removed * (1f - ownShare);
    }

    internal void TearDown(World world, CollisionFilter filter)
    {
        if (_socket is { IsValid: true }) world.Remove(_socket);
        if (_cone is { IsValid: true }) world.Remove(_cone);
        if (_twist is { IsValid: true }) world.Remove(_twist);
        _socket = null;
        _cone = null;
        _twist = null;
        if (_joinedPair && _builtOwn is not null && _builtConnected is not null)
            filter.RemoveJoinedPair(_builtOwn, _builtConnected);
        _joinedPair = false;
        _builtOwn = null;
        _builtConnected = null;
    }
}
