using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Physics;
using Oskerfell.Engine.Rendering;
using Oskerfell.Engine.Sound;
using Oskerfell.Game.Assets.Models;

namespace Oskerfell.Game.Lane;

/// <summary>
/// The bowling ball: waits at its start spot with gravity off, can be nudged sideways before a bowl,
/// is launched with a velocity, rumbles while it rolls, and goes back to its start after each bowl.
/// World metres and metres per second; X across the lane, Z down it.
/// </summary>
public sealed class Ball : Component
{
    public const string BallTag = "Ball";
    public const string FloorTag = "Floor";

    /// <summary>Fastest down-lane launch, m/s.</summary>
    public float MaxVelocity = 10f;

    /// <summary>Slowest down-lane launch, m/s.</summary>
    public float MinVelocity = 3f;

    /// <summary>Divisor from the drag's screen velocity (pixels a second) to world velocity (m/s); never 0.</summary>
    public float VelocityFactor = 250f;

    public AudioClip? HitSound;

    public AudioClip? RollSound;

    /// <summary>Fastest sideways launch, m/s: a drag across the whole of a 4K screen gives less.</summary>
    public const float MaxSidewaysSpeed = 6f;

    /// <summary>
    /// Fastest side spin a drag puts on the ball, revolutions a minute: the hardest curl reaches it and
    /// no launch spins faster, so a launch claiming more came from no drag.
    /// </summary>
    public const float MaxSideSpinRpm = 500f;

    /// <summary>
    /// The share of a full roll a ball leaves the hand with: a bowler's release turns the ball forward
    /// along its line, its revolutions growing with its speed, short of rolling, so it skids on the oil,
    /// picks up the rest of its roll on the dry back end and reaches the pins about 3 mph slower (a ball
    /// sent off without revolutions skidded all the way and lost half as much again).
    /// </summary>
    public const float ReleaseRollShare = 0.42f;

    /// <summary>The ball's looks, each named after a ball colour.</summary>
    public Material[] Materials = [];

    private AudioSource _audioSource = null!;
    private Rigidbody _rigidbody = null!;

    // The lane here is built in metres, so the start spot may move 0.45 m either side of the centre line:
    // the ball stays on the boards, its edge just over the gutter.
    private float _maxBallXMovement;
    private bool _ballInPlay;
    private Vector3 _startPosition;
    private GameManager? _gameManager;

    /// <summary>Raised on each release with the world velocity (m/s) and the side spin (rpm) the ball left with.</summary>
    public event Action<Vector3, float>? Released;

    /// <summary>Raised on each nudge the player asks for, with its sideways move in metres, whether or not the limit lets it through.</summary>
    public event Action<float>? Nudged;

    /// <summary>True from launch until the ball is put back.</summary>
    public bool IsBallInPlay => _ballInPlay;

    /// <summary>Where the ball waits, in world metres.</summary>
    public Vector3 StartPosition => _startPosition;

    /// <summary>Sideways limit of the start spot, absolute world X in metres (a nudge must stay below it).</summary>
    public float MaxBallXMovement => _maxBallXMovement;

    protected override void OnLoad()
    {
        _rigidbody = GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"Ball {Name} has no physics body.");
        _rigidbody.UseGravity = false;
        _gameManager = Host.FindComponent<GameManager>();
        _audioSource = GetComponent<AudioSource>() ?? throw new InvalidOperationException($"Ball {Name} has no sound emitter.");
        _ballInPlay = false;
        _maxBallXMovement = 0.45f;
        _startPosition = Transform.Position;
    }

    /// <summary>
    /// Sends the ball off: the velocity (m/s after division by <see cref="VelocityFactor"/>) has its
    /// down-lane part held between <see cref="MinVelocity"/> and <see cref="MaxVelocity"/>.
    /// </summary>
    public void LaunchBall(Vector3 velocity) => LaunchBall(velocity, 0);

    /// <summary>
    /// Sends the ball off as <see cref="LaunchBall(Vector3)"/> does, turning with <paramref name="sideSpinRpm"/>
    /// revolutions a minute (held within <see cref="MaxSideSpinRpm"/>): positive hooks it towards +X, negative towards -X.
    /// </summary>
    public void LaunchBall(Vector3 velocity, float sideSpinRpm) => Release(LaunchVelocity(velocity), sideSpinRpm);

    /// <summary>
    /// Sends the ball off at <paramref name="worldVelocity"/> (m/s, as <see cref="LaunchVelocity"/> gives it)
    /// with <paramref name="sideSpinRpm"/> held within <see cref="MaxSideSpinRpm"/>: the one way a ball leaves,
    /// for a drag and for a game played again from its record.
    /// </summary>
    public void Release(Vector3 worldVelocity, float sideSpinRpm)
    {
        var rpm = float.IsFinite(sideSpinRpm) ? Math.Clamp(sideSpinRpm, -MaxSideSpinRpm, MaxSideSpinRpm) : 0f;
        _rigidbody.UseGravity = true;
        _ballInPlay = true;
        _gameManager?.EnablePinSounds();
        _rigidbody.WakeUp();
        _rigidbody.Velocity = worldVelocity;
        _rigidbody.AngularVelocity = Spin(worldVelocity, rpm);
        Released?.Invoke(worldVelocity, rpm);
    }

    /// <summary>The world velocity (m/s) a launch with the drag's <paramref name="velocity"/> gives the ball.</summary>
    public Vector3 LaunchVelocity(Vector3 velocity)
    {
        var w = velocity / VelocityFactor;
        // A part that is not a number cannot move a body; across and up it means no movement.
        w.X = float.IsFinite(w.X) ? Math.Clamp(w.X, -MaxSidewaysSpeed, MaxSidewaysSpeed) : 0;
        if (!float.IsFinite(w.Y)) w.Y = 0;
        w.Z = float.IsNaN(w.Z) ? MinVelocity : Math.Clamp(w.Z, MinVelocity, MaxVelocity);
        return w;
    }

    /// <summary>
    /// The angular velocity (rad/s) of a ball released at <paramref name="worldVelocity"/> (m/s) with
    /// <paramref name="sideSpinRpm"/>: a forward roll along its line of <see cref="ReleaseRollShare"/> of a
    /// full roll, and the side spin about that line, which makes the contact point slip sideways, away
    /// from the hook. Without side spin the ball rolls on the line it was sent along.
    /// </summary>
    public Vector3 Spin(Vector3 worldVelocity, float sideSpinRpm)
    {
        var along = new Vector2(worldVelocity.X, worldVelocity.Z);
        var speed = along.Length();
        if (!(speed > 0) || !float.IsFinite(speed)) return Vector3.Zero;
        var direction = along / speed;
        var roll = ReleaseRollShare * speed / LaneDimensions.BallRadius;
        var side = float.IsFinite(sideSpinRpm) ? Math.Clamp(sideSpinRpm, -MaxSideSpinRpm, MaxSideSpinRpm) * MathF.Tau / 60f : 0f;
        // Rolling along (x, z) turns about (z, 0, -x); side spin turns about the line itself, against the hook.
        return new Vector3(roll * direction.Y - side * direction.X, 0, -roll * direction.X - side * direction.Y);
    }

    /// <summary>Moves the waiting ball sideways by <paramref name="xNudge"/> metres, unless that would reach the limit.</summary>
    public void MoveStartPosition(float xNudge)
    {
        if (float.IsFinite(xNudge)) Nudged?.Invoke(xNudge);
        if (_ballInPlay) return;
        if (!(MathF.Abs(Transform.Position.X) < _maxBallXMovement)) return;
        if (!(MathF.Abs(_rigidbody.Position.X + xNudge) < _maxBallXMovement)) return;
        _rigidbody.Position += new Vector3(xNudge, 0, 0);
    }

    /// <summary>Stops the ball, puts it back at its start spot (forgetting any nudge) and hides it.</summary>
    public void ResetBall()
    {
        _rigidbody.Velocity = Vector3.Zero;
        _rigidbody.AngularVelocity = Vector3.Zero;
        _rigidbody.Sleep();
        _rigidbody.UseGravity = false;
        Transform.Rotation = Quaternion.Identity;
        Transform.Position = _startPosition;
        _ballInPlay = false;
        SceneObject.SetActive(false);
    }

    /// <summary>Gives the ball the look named <paramref name="colour"/>; an unknown name changes nothing.</summary>
    public void ChangeBallColour(string colour)
    {
        foreach (var look in Materials)
        {
            if (look.Name != colour) continue;
            var drawn = SceneObject.GetInChildren<MeshRenderer>();
            if (drawn is not null) drawn.Material = look;
        }
    }

    protected override void OnContactBegin(ContactInfo contact)
    {
        if (contact.Other.Tag != FloorTag) return;
        _audioSource.Stop();
        _audioSource.Clip = HitSound;
        _audioSource.Loop = false;
        if (HitSound is not null) _audioSource.Play();
    }

    protected override void OnContactStay(ContactInfo contact)
    {
        if (contact.Other.Tag != FloorTag || _audioSource.IsPlaying || RollSound is null) return;
        _audioSource.Clip = RollSound;
        _audioSource.Loop = true;
        _audioSource.Play();
    }

    protected override void OnContactEnd(SceneObject other)
    {
        _audioSource.Stop();
        _audioSource.Loop = false;
    }
}
