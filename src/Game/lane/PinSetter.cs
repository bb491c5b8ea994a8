using Oskerfell.Engine.Animation;
using Oskerfell.Engine.Core;
using Oskerfell.Game.Scoring;

namespace Oskerfell.Game.Lane;

/// <summary>
/// The pin-setting machine: starts its tidy or reset animation for the lane action after each bowl;
/// the animations call back into it to lift, park, lower and reset the pins.
/// </summary>
public sealed class PinSetter : Component
{
    public const string TidyTrigger = "TidyTrigger";
    public const string ResetTrigger = "ResetTrigger";
    public const string SweeperTag = "Sweeper";

    private const string HandBackCall = nameof(HandBackBall);

    private Pin[] _pins = [];
    private Animator? _animator;
    private SceneObject? _gameManager;
    private bool _tidyLoweringDue;

    protected override void OnFirstFrame()
    {
        _pins = Host.FindComponents<Pin>().ToArray();
        _animator = GetComponent<Animator>();
        _gameManager = Host.FindByName(Pin.GameManagerName);
    }

    public void ProcessAction(Frame.Action action)
    {
        if (_animator is null) return;
        _animator.SetTrigger(action == Frame.Action.Tidy ? TidyTrigger : ResetTrigger);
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
        if (!lowered && _tidyLoweringDue) CallLater(HandBackCall, Pin.MoveSeconds);
        _tidyLoweringDue = false;
    }

    private void HandBackBall() => _gameManager?.Call(Pin.AllowNextBowlCall);

    public void SetPinsToLowered() => LowerPins();

    /// <summary>A fresh rack: every pin, whatever its state, to 1.5 m above its spot and down again.</summary>
    public void ResetAllPins()
    {
        foreach (var pin in _pins) pin.ResetPin();
        foreach (var pin in _pins) pin.LowerPin();
    }
}
