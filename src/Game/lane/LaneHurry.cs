using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;

namespace Oskerfell.Game.Lane;

/// <summary>
/// Lets a waiting player hurry the machine: while it works between two bowls, a tap anywhere on the
/// lane that no control takes, or Space or Enter, asks the game manager to hurry the rest of its cycle.
/// </summary>
public sealed class LaneHurry : Component, IPressClaimer, IDragHandler
{
    /// <summary>The lane's controller, which decides whether a hurry is taken.</summary>
    public GameManager? Manager;

    // Below the ball's drag, which takes every press while the ball is out.
    public int ClaimPriority => -1;

    protected override void OnEnable() => PointerDispatcher.Of(Host).AddClaimer(this);

    protected override void OnDisable() => PointerDispatcher.Of(Host).RemoveClaimer(this);

    public IDragHandler? ClaimPress(PointerEventData press) => Manager is { IsMachineAtWork: true } ? this : null;

    public void OnDragBegin(PointerEventData pointer) => Manager?.HurryLane();

    public void OnDrag(PointerEventData pointer)
    {
    }

    public void OnDragEnd(PointerEventData pointer)
    {
    }

    protected override void OnFrame()
    {
        // A paused game holds its keys for the pause card.
        if (Manager is null || Clock.TimeScale == 0) return;
        var input = InputState.Of(Host);
        if (input.IsKeyPressed(Key.Space) || input.IsKeyPressed(Key.Enter)) Manager.HurryLane();
    }
}
