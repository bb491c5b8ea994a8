using System.Globalization;
using System.Numerics;
using Oskerfell.Engine.Animation;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Log;
using Oskerfell.Engine.Physics;
using Oskerfell.Engine.Rendering;
using Oskerfell.Engine.Sound;
using Oskerfell.Game.Assets.Models;
using Oskerfell.Game.Frontend;

namespace Oskerfell.Game.Lane;

/// <summary>
/// One zombie pin: decides for itself whether it still stands, swaps its rigid figure for a limp
/// ragdoll when it falls, makes the moves the pin-setting machine asks of it, and groans and knocks.
/// Positions are local to the pin's parent, in metres; angles in degrees.
/// </summary>
public sealed class Pin : Component
{
    public const string ModelTag = "PinModel";
    public const string RagdollTag = "PinRagdoll";
    public const string SwayState = "NewSwayLow";
    public const float MoveSeconds = 1.5f;

    private const string PoseError = "Error moving Transform position of Pin {0}: position: {1} rotation: {2}";
    private static readonly Vector3 HoldOffset = new(0, 10f, 0);
    private static readonly Vector3 RaisedOffset = new(0, 1.5f, 0);
    private static readonly Vector3 LoweredOffset = new(0, 0.2f, 0);
    private const float HoldTurnDegrees = 15f;

    /// <summary>Largest tilt about X or Z, in degrees, at which the pin still stands (the tilt must stay below it).</summary>
    public float StandingThreshold = 15f;

    /// <summary>Skins the pin wears, one picked at random per pin.</summary>
    public TextureData[] textures = [];

    /// <summary>Entries 0 to 2: idle groans; entry 3: the knock of the ball or the sweep bar.</summary>
    public AudioClip[] Sounds = [];

    /// <summary>
    /// Surface of a pin once something moving has hit it, or null to keep the scene's: a pin in play
    /// rebounds like hard maple, while one the machine sets down must not bounce off the deck.
    /// </summary>
    public PhysicsMaterial? StruckSurface;

    /// <summary>The game manager told when this pin has been set down; given when the lane is built.</summary>
    public GameManager? Manager;

    private Rigidbody _rigidbody = null!;
    private PhysicsMaterial? _setSurface;
    private Vector3 _initPosition;
    private Vector3 _holdPosition;
    private Vector3 _raisedPosition;
    private SceneObject? _pinModel;
    private SceneObject? _ragdoll;
    private float _travelDistanceThreshold;
    private AudioSource _audioSource = null!;
    private Animator? _animator;
    private PinStatus _CurrentState;
    private Rigidbody[] _RagdollBodies = [];
    private Collider[] _modelColliders = [];
    private bool _standingTestDue;
    private bool _limpDue;
    private readonly List<Pin> _pinsTouching = new(10);
    private PhysicsWorld _physics = null!;
    private Transform? _elbowLeft;
    private Transform? _elbowRight;
    private Transform? _shoulderLeft;
    private Transform? _shoulderRight;
    private Tween? _move;
    private float _moveSpeed = 1f;

    /// <summary>The pin's state in the machine's cycle.</summary>
    public PinStatus State => _CurrentState;

    /// <summary>Which figure is shown.</summary>
    public ActiveModelType ActiveModel { get; private set; } = ActiveModelType.Model;

    /// <summary>The skin picked for this pin, or null when it wears the scene's own.</summary>
    public TextureData? Skin { get; private set; }

    /// <summary>The spot on the deck, local to the pin's parent (metres).</summary>
    public Vector3 InitPosition => _initPosition;

    /// <summary>The gravity flag of the pin's own body.</summary>
    public bool UseGravity
    {
        get => _rigidbody.UseGravity;
        set => _rigidbody.UseGravity = value;
    }

    protected override void OnLoad()
    {
        _travelDistanceThreshold = 0.1f;
        _initPosition = Transform.LocalPosition;
        _holdPosition = _initPosition + HoldOffset;
        _raisedPosition = _initPosition + RaisedOffset;

        _rigidbody = GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"Pin {Name} has no physics body.");
        _audioSource = GetComponent<AudioSource>() ?? throw new InvalidOperationException($"Pin {Name} has no sound emitter.");
        _audioSource.Volume = 0f;
        _animator = SceneObject.GetInChildren<Animator>(includeInactive: true);
        _modelColliders = SceneObject.Components.OfType<Collider>().ToArray();
        _setSurface = _rigidbody.Material;
        _physics = PhysicsWorld.Attach(Host);

        GetPinModel();
        SettlePin();
        _CurrentState = PinStatus.Standing;
        SetRandomTexture();
        var random = LaneRandom.Of(Host);
        _animator?.Play(SwayState, 0, random.Value());
        _rigidbody.UseGravity = true;
    }

    private void GetPinModel()
    {
        foreach (var node in Walk(SceneObject))
        {
            if (node.Tag == ModelTag)
            {
                _pinModel = node;
                _shoulderLeft = node.FindDescendant(ZombiePinRig.UpperArmLeft)?.Transform;
                _shoulderRight = node.FindDescendant(ZombiePinRig.UpperArmRight)?.Transform;
                _elbowLeft = node.FindDescendant(ZombiePinRig.LowerArmLeft)?.Transform;
                _elbowRight = node.FindDescendant(ZombiePinRig.LowerArmRight)?.Transform;
            }
            else if (node.Tag == RagdollTag)
            {
                _ragdoll = node;
                // The ragdoll waits hidden until a pin falls, so its bodies are looked for in hidden parts too.
                _RagdollBodies = node.GetAllInChildren<Rigidbody>(includeInactive: true).ToArray();
            }
        }
    }

    private static IEnumerable<SceneObject> Walk(SceneObject node)
    {
        yield return node;
        foreach (var child in node.Transform.Children)
            foreach (var below in Walk(child.SceneObject))
                yield return below;
    }

    private void SetRandomTexture()
    {
        var index = LaneRandom.Of(Host).Range(4);
        var model = _pinModel?.GetInChildren<MeshRenderer>(includeInactive: true);
        var ragdoll = _ragdoll?.GetInChildren<MeshRenderer>(includeInactive: true);
        if (model?.Material is null || ragdoll?.Material is null || index >= textures.Length) return;
        // Each pin has a look of its own, which its model and all its ragdoll's parts share.
        Skin = textures[index];
        model.Material.Texture = Skin;
        ragdoll.Material.Texture = Skin;
    }

    /// <summary>
    /// Whether the pin still stands: upright within <see cref="StandingThreshold"/> about X and Z and no
    /// further than 0.1 m from its spot. A pin that fails is down, and turns into its ragdoll once its
    /// figure fits where it lies: touching no pin that still stands, its arms clear of everything.
    /// </summary>
    public bool IsStanding()
    {
        if (_CurrentState != PinStatus.Standing) return false;
        var angles = PinOrientation.EulerAngles(Transform.Rotation);
        var upright = PinOrientation.Tilt(angles.X) < StandingThreshold && PinOrientation.Tilt(angles.Z) < StandingThreshold;
        var onSpot = Vector3.Distance(_initPosition, Transform.LocalPosition) <= _travelDistanceThreshold;
        if (upright && onSpot)
        {
            _CurrentState = PinStatus.Standing;
            return true;
        }
        SetPinToFallen();
        return false;
    }

    // A fallen pin stays the rigid pin it is while it leans on or lies against a standing one, and while
    // the figure's arms, which reach well beyond the pin's turned body, would start inside the deck, a
    // kickback or another pin: pushed out of there, the limp figure was flung into pins still standing
    // that the pin itself would have left standing.
    private void SetPinToFallen()
    {
        if (_CurrentState == PinStatus.Fallen) return;
        _CurrentState = PinStatus.Fallen;
        _limpDue = true;
        GoLimpWhenClear();
    }

    private void GoLimpWhenClear()
    {
        if (!_limpDue || TouchesStandingPin() || ArmBlocked(_shoulderLeft, _elbowLeft) || ArmBlocked(_shoulderRight, _elbowRight)) return;
        _limpDue = false;
        ResetRagdoll();
        SetModelTypeTo(ActiveModelType.Ragdoll);
    }

    // The forearm and the half of the upper arm outside the pin's body, each a little longer for its thickness.
    private bool ArmBlocked(Transform? shoulder, Transform? elbow)
    {
        if (shoulder is null || elbow is null) return false;
        var joint = elbow.Position;
        var hand = elbow.TransformPoint(new Vector3(0, -ZombiePinRig.LowerArmReach.Length(), 0));
        return Blocked(joint, hand - joint, ZombiePinRig.LowerArmReach.Length() + ArmThickness)
            || Blocked(joint, shoulder.Position - joint, ZombiePinRig.UpperArmReach.Length() / 2);
    }

    private const float ArmThickness = 0.014f;

    // The pin's own body is not in the arm's way, nor are fallen figures, which pass through one another.
    private bool Blocked(Vector3 from, Vector3 direction, float length)
    {
        if (!_physics.Raycast(from, direction, length, out var hit)) return false;
        for (var node = hit.Object; node is not null; node = node.Parent)
            if (node == SceneObject || node.Tag == RagdollTag) return false;
        return true;
    }

    private bool TouchesStandingPin()
    {
        foreach (var pin in _pinsTouching)
            if (pin._CurrentState == PinStatus.Standing) return true;
        return false;
    }

    /// <summary>Stops the pin dead and lets its body sleep.</summary>
    public void SettlePin()
    {
        _rigidbody.Material = _setSurface;
        ZeroMotion();
        _rigidbody.Sleep();
    }

    /// <summary>Parks the pin out of play, 10 m above its spot and turned a little, gravity off.</summary>
    public void SetPinToHoldPosition()
    {
        Tween.CancelAll(SceneObject);
        SetModelTypeTo(ActiveModelType.Model);
        _rigidbody.UseGravity = false;
        ZeroMotion();
        SquareUp();
        Transform.LocalPosition = _holdPosition;
        Transform.LocalRotation *= PortableMath.AxisAngle(Vector3.UnitZ, HoldTurnDegrees * MathF.PI / 180f);
        SettlePin();
        _CurrentState = PinStatus.Hold;
    }

    /// <summary>Lifts a standing pin 1.5 m above its spot over <see cref="MoveSeconds"/>.</summary>
    public void RaisePin()
    {
        SetModelTypeTo(ActiveModelType.Model);
        ZeroMotion();
        _rigidbody.UseGravity = false;
        SquareUp();
        StartMove(_raisedPosition);
        _CurrentState = PinStatus.Raised;
    }

    /// <summary>Sets a raised pin back down; when the move ends the game manager hears <see cref="GameManager.AllowNextBowl"/>.</summary>
    public void LowerPin()
    {
        if (_CurrentState != PinStatus.Raised) return;
        SetModelTypeTo(ActiveModelType.Model);
        ZeroMotion();
        SquareUp();
        var move = StartMove(_initPosition + LoweredOffset);
        if (Manager is not null) move.OnComplete(Manager.AllowNextBowl);
        _rigidbody.UseGravity = true;
        _CurrentState = PinStatus.Standing;
    }

    /// <summary>Puts the pin straight to 1.5 m above its spot, at rest.</summary>
    public void SetPinToRaisedPosition()
    {
        Tween.CancelAll(SceneObject);
        SetModelTypeTo(ActiveModelType.Model);
        ZeroMotion();
        Transform.LocalPosition = _raisedPosition;
        SquareUp();
        _rigidbody.UseGravity = false;
        SettlePin();
        _CurrentState = PinStatus.Raised;
    }

    /// <summary>Brings the pin back from wherever it is, upright and as the rigid figure, 1.5 m above its spot.</summary>
    public void ResetPin()
    {
        Tween.CancelAll(SceneObject);
        SetModelTypeTo(ActiveModelType.Model);
        ZeroMotion();
        _rigidbody.UseGravity = false;
        Transform.LocalPosition = _raisedPosition;
        SquareUp();
        SettlePin();
        _CurrentState = PinStatus.Raised;
    }

    // The machine carries the pin: its body rides kinematically, so it pushes what is in its way and
    // gains no speed while the move runs; physics takes it back when the move ends.
    private Tween StartMove(Vector3 target)
    {
        _rigidbody.Material = _setSurface;
        _rigidbody.IsKinematic = true;
        _move = Tween.MoveLocal(SceneObject, target, MoveSeconds, Ease.OutQuad);
        _move.Speed = _moveSpeed;
        return _move;
    }

    /// <summary>
    /// How fast the machine carries the pin: 1 takes <see cref="MoveSeconds"/> a move, 2 half that. A
    /// change also speeds up the move under way.
    /// </summary>
    public float MoveSpeed
    {
        get => _moveSpeed;
        set
        {
            _moveSpeed = value;
            if (_move is { IsRunning: true }) _move.Speed = value;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (_standingTestDue)
        {
            _standingTestDue = false;
            IsStanding();
        }
        GoLimpWhenClear();
        if (_rigidbody.IsKinematic && ActiveModel == ActiveModelType.Model && !Tween.IsMoving(SceneObject))
        {
            _rigidbody.IsKinematic = false;
            ZeroMotion();
        }
    }

    private void ZeroMotion()
    {
        _rigidbody.Velocity = Vector3.Zero;
        _rigidbody.AngularVelocity = Vector3.Zero;
    }

    private void SquareUp() => Transform.Rotation = Quaternion.Identity;

    public void SetVolume(float newVolume) => _audioSource.Volume = newVolume;

    /// <summary>An idle groan, when zombie sounds are on and the pin stands in silence.</summary>
    public void PlayRandomSound()
    {
        if (!PlayerPrefsManager.GetZombieSounds() || _audioSource.IsPlaying || _CurrentState != PinStatus.Standing) return;
        var index = LaneRandom.Of(Host).Range(3);
        if (index >= Sounds.Length) return;
        _audioSource.Clip = Sounds[index];
        _audioSource.Play();
    }

    protected override void OnContactBegin(ContactInfo contact)
    {
        var other = contact.Other;
        if (IsStatic(other)) return;
        if (other.Get<Pin>() is { } pin && !_pinsTouching.Contains(pin)) _pinsTouching.Add(pin);
        if (StruckSurface is not null && !_rigidbody.IsKinematic) _rigidbody.Material = StruckSurface;
        if (other.Tag != Ball.BallTag && other.Tag != PinSetter.SweeperTag) return;
        _rigidbody.Locks = AxisLock.None;
        if (_audioSource.IsPlaying) _audioSource.Stop();
        if (Sounds.Length > 3)
        {
            _audioSource.Clip = Sounds[3];
            _audioSource.Play();
        }
        // Contacts arrive in no fixed order, and a pin that falls here adds ragdoll bodies to the world,
        // which must happen in the same order on every run for a seed to replay a game. The test is
        // therefore taken before the next step, in the scene's order, with the pin exactly where the
        // contact left it.
        _standingTestDue = true;
    }

    protected override void OnContactEnd(SceneObject other)
    {
        if (other.Get<Pin>() is { } pin) _pinsTouching.Remove(pin);
    }

    private static bool IsStatic(SceneObject other)
    {
        for (var node = other; node is not null; node = node.Parent)
            if (node.Get<Rigidbody>() is { Enabled: true }) return false;
        return true;
    }

    private void ResetRagdoll()
    {
        if (_pinModel is not null && _ragdoll is not null) ConfigureRagdollPosition(_pinModel.Transform, _ragdoll.Transform);
    }

    /// <summary>Copies the pose of <paramref name="reference"/> and, by node name, of everything beneath it onto <paramref name="ragdollPart"/>.</summary>
    public void ConfigureRagdollPosition(Transform reference, Transform ragdollPart)
    {
        var position = reference.LocalPosition;
        var rotation = reference.LocalRotation;
        if (!float.IsFinite(position.X + position.Y + position.Z) || float.IsNaN(rotation.X + rotation.Y + rotation.Z + rotation.W))
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, PoseError, Name,
                string.Format(CultureInfo.InvariantCulture, "({0:F1}, {1:F1}, {2:F1})", position.X, position.Y, position.Z),
                string.Format(CultureInfo.InvariantCulture, "({0:F1}, {1:F1}, {2:F1}, {3:F1})", rotation.X, rotation.Y, rotation.Z, rotation.W)));
            return;
        }
        ragdollPart.LocalPosition = position;
        ragdollPart.LocalRotation = rotation;
        foreach (var child in reference.Children)
        {
            var counterpart = ragdollPart.Find(child.SceneObject.Name);
            if (counterpart is not null) ConfigureRagdollPosition(child, counterpart);
        }
    }

    private void SetModelTypeTo(ActiveModelType type)
    {
        if (type == ActiveModelType.Ragdoll)
        {
            var velocity = _rigidbody.Velocity;
            var spin = _rigidbody.AngularVelocity;
            var centre = Transform.Position + Vector3.Transform(_rigidbody.CenterOfMass, Transform.Rotation);
            _pinModel?.SetActive(false);
            // The ragdoll stands in for the pin's own body, which leaves the world until the pin is rebuilt.
            SetModelBodyPresent(false);
            _pinsTouching.Clear();
            foreach (var body in _RagdollBodies) body.IsKinematic = false;
            ResetRagdoll();
            foreach (var body in _RagdollBodies)
            {
                body.Velocity = velocity + Vector3.Cross(spin, body.Transform.Position - centre);
                body.AngularVelocity = spin;
            }
            _ragdoll?.SetActive(true);
        }
        else
        {
            _limpDue = false;
            ResetRagdoll();
            foreach (var body in _RagdollBodies) body.IsKinematic = true;
            _ragdoll?.SetActive(false);
            SetModelBodyPresent(true);
            _pinModel?.SetActive(true);
        }
        ActiveModel = type;
    }

    private void SetModelBodyPresent(bool present)
    {
        foreach (var collider in _modelColliders) collider.Enabled = present;
        _rigidbody.Enabled = present;
    }
}
