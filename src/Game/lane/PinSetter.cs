using Oskerfell.Engine.Animation;
using Oskerfell.Engine.Core;
using Oskerfell.Game.Scoring;

namespace Oskerfell.Game.Lane;

/// <summary>
/// The pin-setting machine: starts its tidy or reset animation for the lane action after each bowl;
/// the animations call back into it to lift, park, lower and reset the pins. Each cycle runs at the
/// game's lane pace (<see cref="GameManager.LanePace"/>), and <see cref="HurryCycle"/> speeds up the
/// rest of it; the steps and their order are the same at any speed.
/// </summary>
public sealed class PinSetter : Component
{
    public const string TidyTrigger = "TidyTrigger";
    public const string ResetTrigger = "ResetTrigger";
    public const string SweeperTag = "Sweeper";

    /// <summary>How many times faster than the lane's pace the rest of a cycle runs once hurried.</summary>
    public const float HurryFactor = 4f;

    /// <summary>The game manager whose lane this machine sets, told when the machine hands the ball back; given when the lane is built.</summary>
    public GameManager? Manager;

    private Pin[] _pins = [];
    private Animator? _animator;
    private bool _tidyLoweringDue;
    private float _speed = 1f;
    // Machine seconds until the machine hands the ball back itself, or 0 when it is not due to.
    private float _handBackIn;

    protected override void OnFirstFrame()
    {
        _pins = Host.FindComponents<Pin>().ToArray();
        _animator = GetComponent<Animator>();
    }

    protected override void OnFrame()
    {
        if (_handBackIn <= 0) return;
        _handBackIn -= Clock.DeltaTime * _speed;
        if (_handBackIn <= 0) HandBackBall();
    }

    public void ProcessAction(Frame.Action action)
    {
        if (_animator is null) return;
        RunAt(Manager?.LanePace ?? 1f);
        _animator.SetTrigger(action == Frame.Action.Tidy ? TidyTrigger : ResetTrigger);
    }

    /// <summary>The player is waiting: the rest of the cycle under way, pin moves included, runs <see cref="HurryFactor"/> times faster.</summary>
    public void HurryCycle() => RunAt((Manager?.LanePace ?? 1f) * HurryFactor);

    private void RunAt(float speed)
    {
        _speed = speed;
        if (_animator is not null) _animator.Speed = speed;
        foreach (var pin in _pins) pin.MoveSpeed = speed;
    }

    /// <summary>Standing pins rise; a pin that fails the standing test now becomes a ragdoll instead.</summary>
    public void RaisePins()
    {
        _tidyLoweringDue = true;
        foreach (var pin in _pins)
            if (pin.IsStanding()) pin.RaisePin();
    }

    /// <summary>Fallen pins leave the deck for their hold spots.</summary>
    public void SetFallenPinsToHold()
    {
        foreach (var pin in _pins)
            if (pin.State == PinStatus.Fallen) pin.SetPinToHoldPosition();
    }

    /// <summary>
    /// Raised pins come back down onto their spots, and each hands the ball back as it lands. When the
    /// last pin toppled after the count, nothing was raised: the machine then hands the ball back itself,
    /// once per tidy, when a lowering would have ended.
    /// </summary>
    public void LowerPins()
    {
        var lowered = false;
        foreach (var pin in _pins)
        {
            lowered |= pin.State == PinStatus.Raised;
            pin.LowerPin();
        }
        if (!lowered && _tidyLoweringDue) _handBackIn = Pin.MoveSeconds;
        _tidyLoweringDue = false;
    }

    private void HandBackBall()
    {
        _handBackIn = 0;
        Manager?.AllowNextBowl();
    }

    public void SetPinsToLowered() => LowerPins();

    /// <summary>A fresh rack: every pin, whatever its state, to 1.5 m above its spot and down again.</summary>
    public void ResetAllPins()
    {
        foreach (var pin in _pins) pin.ResetPin();
        foreach (var pin in _pins) pin.LowerPin();
    }
}
