using System.Numerics;

namespace Oskerfell.Engine.Widgets;

/// <summary>
/// A control the player can point at, press and reach with the keyboard. Its state (normal,
/// highlighted, pressed, selected, disabled) tints its graphic with the matching colour of
/// <see cref="Colors"/>, fading over the set's duration in real time, so a paused game still
/// answers the player.
/// </summary>
public abstract class Selectable : Image
{
    private SelectionState _shownState;
    private bool _tintApplied;
    private Vector4 _fadeFrom;
    private float _fadeElapsed;
    private double _lastRealTime;

    /// <summary>Whether the control responds; a disabled control still catches presses so they do not fall through to the lane.</summary>
    public bool Interactable { get; set; } = true;

    public ColorSet Colors { get; set; } = ColorSet.Default;

    /// <summary>The widget tinted by the state colours; null tints the control itself.</summary>
    public Widget? TargetGraphic { get; set; }

    /// <summary>The widget that shows the state: <see cref="TargetGraphic"/> or the control itself.</summary>
    public Widget Graphic => TargetGraphic ?? this;

    /// <summary>Whether Tab and the arrow keys can stop on this control.</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>The pointer is over the control.</summary>
    public bool IsPointerInside { get; internal set; }

    /// <summary>A press that began on the control is still held (it shows as pressed while the pointer is also inside).</summary>
    public bool IsPointerDown { get; internal set; }

    /// <summary>The control has the keyboard focus.</summary>
    public bool HasFocus => WidgetEventSystem.Of(Host).Focused == this;

    /// <summary>What the control looks like right now.</summary>
    public SelectionState State
    {
        get
        {
            if (!Interactable) return SelectionState.Disabled;
            if (IsPointerDown && IsPointerInside) return SelectionState.Pressed;
            var events = WidgetEventSystem.Of(Host);
            if (events.Focused == this && events.FocusVisible) return SelectionState.Selected;
            if (IsPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Whether the control can take focus and input now.</summary>
    public bool CanInteract => Interactable && IsActiveAndEnabled;

    /// <summary>True for controls that follow the pointer from the moment of the press (a slider), rather than waiting for a click.</summary>
    internal virtual bool DragsOnPress => false;

    /// <summary>The primary button went down on the control at <paramref name="point"/> (window pixels).</summary>
    internal virtual void PointerPressed(Vector2 point, Vector2 screen)
    {
    }

    /// <summary>The pointer moved to <paramref name="point"/> while a press that began here is held (only when <see cref="DragsOnPress"/>).</summary>
    internal virtual void PointerDragged(Vector2 point, Vector2 screen)
    {
    }

    /// <summary>A click (press and release on the control) or Enter/Space while it has the focus.</summary>
    internal virtual void Activate()
    {
    }

    /// <summary>An arrow key while the control has the focus; true when the control used it (a slider's value) rather than moving the focus.</summary>
    internal virtual bool Move(MoveDirection direction) => false;

    protected internal override void OnEnable()
    {
        _tintApplied = false;
        _lastRealTime = Clock.RealTimeSinceStartup;
        UpdateTint();
    }

    protected internal override void OnDisable()
    {
        IsPointerInside = false;
        IsPointerDown = false;
    }

    protected internal override void OnLateFrame() => UpdateTint();

    /// <summary>Brings the graphic's tint toward the colour of the current state.</summary>
    internal void UpdateTint()
    {
        var now = Clock.RealTimeSinceStartup;
        var delta = (float)(now - _lastRealTime);
        _lastRealTime = now;
        var state = State;
        var target = Colors.TintOf(state);
        var graphic = Graphic;
        if (!_tintApplied || Colors.FadeDuration <= 0)
        {
            graphic.Tint = target;
            _shownState = state;
            _tintApplied = true;
            _fadeElapsed = Colors.FadeDuration;
            return;
        }
        if (state != _shownState)
        {
            _shownState = state;
            _fadeFrom = graphic.Tint;
            _fadeElapsed = 0;
        }
        if (_fadeElapsed >= Colors.FadeDuration)
        {
            graphic.Tint = target;
            return;
        }
        _fadeElapsed += delta;
        graphic.Tint = Vector4.Lerp(_fadeFrom, target, MathF.Min(1, _fadeElapsed / Colors.FadeDuration));
    }
}
