using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;
using Oskerfell.Engine.Widgets;

namespace Oskerfell.Game.Lane;

/// <summary>
/// Makes the widget on its object a control of the lane: a press that starts on it and is let go on
/// it raises <see cref="OnPress"/>. A switched-off control dims and ignores presses, which then fall
/// through to the lane.
/// </summary>
public sealed class LaneButton : Component, IPressClaimer, IDragHandler
{
    /// <summary>Claims before the widgets drawn under it and before the lane's full-screen drag area.</summary>
    public const int ButtonClaimPriority = 200;

    private const float DimmedAlpha = 0.35f;

    /// <summary>The object the control works on: while it is hidden (the ball between bowls) a press does nothing.</summary>
    public SceneObject? Target;

    /// <summary>Raised by a press on the control.</summary>
    public GameEvent OnPress { get; } = new();

    private bool _interactable = true;

    /// <summary>Whether the control answers presses.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (GetComponent<Widget>() is { } widget) widget.Color = widget.Color with { W = value ? 1f : DimmedAlpha };
        }
    }

    public int ClaimPriority => ButtonClaimPriority;

    protected override void OnEnable() => PointerDispatcher.Of(Host).AddClaimer(this);

    protected override void OnDisable() => PointerDispatcher.Of(Host).RemoveClaimer(this);

    public IDragHandler? ClaimPress(PointerEventData press) => _interactable && Contains(press.Position) ? this : null;

    public void OnDragBegin(PointerEventData pointer)
    {
    }

    public void OnDrag(PointerEventData pointer)
    {
    }

    public void OnDragEnd(PointerEventData pointer)
    {
        if (_interactable && Contains(pointer.Position)) Press();
    }

    /// <summary>Does what a tap on the control does; a control whose target is hidden (the ball between bowls) does nothing.</summary>
    public void Press()
    {
        if (Target is null || !Target.ActiveInHierarchy) return;
        OnPress.Raise();
    }

    private bool Contains(System.Numerics.Vector2 screenPosition)
    {
        var widget = GetComponent<Widget>();
        if (widget is null) return false;
        var input = InputState.Of(Host);
        return widget.ScreenRect(input.ScreenSize).Contains(input.ToWindowPixels(screenPosition));
    }
}
