using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Rendering;

namespace Oskerfell.Game.Lane;

/// <summary>
/// Tapes each bowl as the lane draws it, from the ball's release until its count: the ball and every
/// drawn part of every pin, model and ragdoll, once a frame. Until a pin first stirs it keeps only the
/// last <see cref="LeadSeconds"/>; from then on it tapes <see cref="TailSeconds"/> more and stops, so
/// the tape holds the hit and the fall whatever the ball's speed, in a store of fixed size. A lane whose
/// strikes would not be shown again (headless, the verifier, the replay switched off) tapes nothing and
/// takes no store.
/// </summary>
public sealed class BowlTape : Component
{
    /// <summary>Game seconds of the ball's run kept before the first pin stirs: from the pin deck the ball shows for the last few metres only.</summary>
    public const float LeadSeconds = 0.4f;

    /// <summary>Game seconds taped after the first pin stirs: the rack's fall and the figures going limp.</summary>
    public const float TailSeconds = 1.8f;

    /// <summary>Metres a pin moves off its spot before the tape takes it as struck; the sway alone never moves it that far.</summary>
    public const float StirMetres = 0.01f;

    private readonly List<MeshRenderer> _parts = new();
    private Pin[] _pins = [];
    private Vector3[] _spots = [];
    private Ball? _ball;
    private GameManager? _manager;
    private bool _taping;

    /// <summary>The last taped bowl's frames, or null before a bowl has been taped.</summary>
    public PoseTape? Tape { get; private set; }

    /// <summary>The drawn parts the tape's frames hold, in the tape's order: the ball's, then each pin's.</summary>
    public IReadOnlyList<MeshRenderer> Parts => _parts;

    /// <summary>Game time at which a pin first stirred in the taped bowl; null when the ball met none.</summary>
    public double? HitTime { get; private set; }

    /// <summary>Whether the tape is still taking frames.</summary>
    public bool IsTaping => _taping;

    protected override void OnFirstFrame()
    {
        _ball = Host.FindComponent<Ball>();
        _manager = Host.FindComponent<GameManager>();
        _pins = Host.FindComponents<Pin>().ToArray();
        _spots = new Vector3[_pins.Length];
        if (_ball is not null)
        {
            _parts.AddRange(_ball.SceneObject.GetAllInChildren<MeshRenderer>(includeInactive: true));
            _ball.Released += OnReleased;
        }
        foreach (var pin in _pins) _parts.AddRange(pin.SceneObject.GetAllInChildren<MeshRenderer>(includeInactive: true));
        if (_manager is not null) _manager.BowlCounted += OnBowlCounted;
    }

    protected override void OnDestroy()
    {
        if (_ball is not null) _ball.Released -= OnReleased;
        if (_manager is not null) _manager.BowlCounted -= OnBowlCounted;
    }

    private void OnReleased(Vector3 velocity, float spinRpm)
    {
        HitTime = null;
        _taping = InstantReplay.WouldShow(Host);
        if (!_taping) return;
        Tape ??= new PoseTape(_parts.Count, (int)Math.Ceiling((LeadSeconds + TailSeconds) / HeadlessRunner.FrameSeconds) + 2);
        Tape.Clear();
        for (var i = 0; i < _pins.Length; i++) _spots[i] = _pins[i].Transform.Position;
    }

    private void OnBowlCounted(int pins) => _taping = false;

    protected override void OnLateFrame()
    {
        // A held clock draws the same picture again: nothing to tape.
        if (!_taping || Tape is null || Clock.DeltaTime <= 0) return;
        var now = Clock.Time;
        Tape.Take(now, _parts);
        if (HitTime is { } hit)
        {
            if (now - hit >= TailSeconds) _taping = false;
            return;
        }
        if (AnyPinStirred()) HitTime = now;
        else
            while (Tape.FrameCount > 1 && Tape.TimeOf(1) <= now - LeadSeconds)
                Tape.KeepNewest(Tape.FrameCount - 1);
    }

    private bool AnyPinStirred()
    {
        for (var i = 0; i < _pins.Length; i++)
        {
            if (_pins[i].State == PinStatus.Fallen) return true;
            if (Vector3.DistanceSquared(_pins[i].Transform.Position, _spots[i]) > StirMetres * StirMetres) return true;
        }
        return false;
    }
}
