using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;

namespace Oskerfell.Engine.Widgets;

/// <summary>
/// Carries the player's input to the widgets. A press lands on the topmost widget under the pointer
/// (canvases by sort order, then hierarchy order, later drawn is higher) and is claimed before the
/// lane's drag areas see it; a release on the same control clicks it, a drag past a small threshold
/// inside a scroll view scrolls instead. The keys move a <see cref="KeyboardFocus"/> between controls,
/// and Escape (or a phone's back key) raises <see cref="Canvas.BackAction"/> of the topmost canvas
/// that listens.
/// </summary>
public sealed class WidgetEventSystem : IFrameSystem, IPressClaimer, IDragHandler
{
    private readonly GameHost _host;
    private readonly List<Canvas> _canvases = new();
    private readonly KeyboardFocus _focus;
    private Selectable? _hovered;
    private Selectable? _pressed;
    private ScrollView? _scrollUnderPress;
    private ScrollView? _scrolling;
    private bool _pressActive;
    private bool _followsPointer;
    private Vector2 _pressPoint;

    private WidgetEventSystem(GameHost host)
    {
        _host = host;
        _focus = new KeyboardFocus(this);
        PointerDispatcher.Of(host).AddClaimer(this);
    }

    /// <summary>The host's widget event system, made on first use.</summary>
    public static WidgetEventSystem Of(GameHost host) => host.GetOrAddService(static h => new WidgetEventSystem(h));

    /// <summary>Widgets are asked before drag areas (priority 0) whether a press is theirs.</summary>
    public int ClaimPriority => 100;

    /// <summary>While a modal canvas is up every press is the widgets' alone: no lane control or drag under it hears one.</summary>
    public bool HoldsPointer => IsModalUp;

    /// <summary>The control with the keyboard focus, or null.</summary>
    public Selectable? Focused => _focus.Focused;

    /// <summary>The control under the pointer while no press is held, or null.</summary>
    public Selectable? Hovered => _hovered;

    /// <summary>Whether the focus was last moved by the keyboard, so it should be shown with a ring.</summary>
    public bool FocusVisible => _focus.Visible;

    /// <summary>Movement in window pixels, as a fraction of the window's shorter side, after which a press in a scroll view becomes a scroll.</summary>
    public float DragThreshold { get; set; } = 0.015f;

    /// <summary>Colour of the ring drawn around the focused control while <see cref="FocusVisible"/>.</summary>
    public Vector4 FocusRingColor { get; set; } = new(1, 1, 1, 0.9f);

    private InputState Input => InputState.Of(_host);

    /// <summary>
    /// Gives <paramref name="selectable"/> the keyboard focus (null clears it). <paramref name="visible"/>
    /// shows the focus ring and scrolls the control into view, as the keyboard moving the focus needs.
    /// </summary>
    public void Focus(Selectable? selectable, bool visible = false) => _focus.Focus(selectable, visible);

    /// <summary>Active canvases, lowest sort order first, equal orders in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> CanvasesInDrawOrder()
    {
        // Insertion sort is stable and allocation-free, and the list is almost always in order already.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > canvas.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = canvas;
        }
        return _canvases;
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Whether a press at <paramref name="screenPosition"/> (screen pixels, Y up) would land on the widgets rather than the lane.</summary>
    public bool IsOverWidgets(Vector2 screenPosition) => HitTest(Input.ToWindowPixels(screenPosition)) is not null || IsModalUp;

    /// <summary>The topmost active widget that catches presses at <paramref name="point"/> (window pixels), or null.</summary>
    public Widget? HitTest(Vector2 point)
    {
        var screen = Input.ScreenSize;
        var canvases = CanvasesInDrawOrder();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var hit = HitTree(canvas.SceneObject, point, screen);
            if (hit is not null || canvas.Modal) return hit;
        }
        return null;
    }

    private static Widget? HitTree(SceneObject obj, Vector2 point, Vector2 screen)
    {
        if (!obj.ActiveSelf) return null;
        var components = obj.Components;
        // A scroll view clips its content: nothing of it outside the view can be hit.
        for (var c = 0; c < components.Count; c++)
            if (components[c] is ScrollView { IsActiveAndEnabled: true } view && !view.ScreenRect(screen).Contains(point))
                return null;
        var children = obj.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitTree(children[i].SceneObject, point, screen);
            if (hit is not null) return hit;
        }
        for (var c = components.Count - 1; c >= 0; c--)
            if (components[c] is Widget { RaycastTarget: true } widget && !widget.IsDestroyed && widget.Enabled && widget.HitTest(point, screen))
                return widget;
        return null;
    }

    /// <summary>Whether a modal canvas (a dialog, an open list) is up.</summary>
    public bool IsModalUp
    {
        get
        {
            foreach (var canvas in _canvases)
                if (canvas.Modal && canvas.IsActiveAndEnabled) return true;
            return false;
        }
    }

    // ---- pointer ----

    /// <summary>Takes a press that lands on a widget, or anywhere while a modal canvas is up.</summary>
    public IDragHandler? ClaimPress(PointerEventData press)
    {
        var point = Input.ToWindowPixels(press.Position);
        var hit = HitTest(point);
        if (hit is null && !IsModalUp) return null;
        _pressPoint = point;
        _pressed = hit is null ? null : SelectableOf(hit.SceneObject);
        if (_pressed is { CanInteract: false }) _pressed = null;
        _scrollUnderPress = hit is null ? null : ScrollViewOf(hit.SceneObject);
        return this;
    }

    /// <inheritdoc/>
    public void OnDragBegin(PointerEventData pointer)
    {
        _pressActive = true;
        _scrolling = null;
        _followsPointer = false;
        if (_pressed is null) return;
        _pressed.IsPointerDown = true;
        _pressed.IsPointerInside = true;
        Focus(_pressed);
        if (!_pressed.DragsOnPress) return;
        _followsPointer = true;
        _pressed.PointerPressed(_pressPoint, Input.ScreenSize);
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEventData pointer)
    {
        var point = Input.ToWindowPixels(pointer.Position);
        var screen = Input.ScreenSize;
        if (_followsPointer && _pressed is not null)
        {
            _pressed.PointerDragged(point, screen);
            return;
        }
        if (_scrolling is null && _scrollUnderPress is { IsActiveAndEnabled: true } view
            && Vector2.Distance(point, _pressPoint) > DragThreshold * MathF.Min(screen.X, screen.Y))
        {
            // The finger is scrolling the list, not pressing the button it started on.
            CancelPress();
            _scrolling = view;
            view.BeginDrag(pointer.Time);
        }
        if (_scrolling is { IsActiveAndEnabled: true } scrolling)
        {
            var scale = scrolling.Canvas?.Scale(screen) ?? 1;
            var delta = scrolling.Horizontal ? pointer.Delta.X : -pointer.Delta.Y;
            scrolling.DragBy(delta / scale, pointer.Time);
        }
    }

    /// <summary>The press came up: a click when it is over the control it began on, unless it became a scroll.</summary>
    public void OnDragEnd(PointerEventData pointer)
    {
        _pressActive = false;
        _scrolling?.EndDrag(pointer.Time);
        _scrolling = null;
        var pressed = _pressed;
        CancelPress();
        if (pressed is null || _followsPointer) return;
        var hit = HitTest(Input.ToWindowPixels(pointer.Position));
        if (hit is not null && IsWithin(hit.SceneObject, pressed.SceneObject)) pressed.Activate();
    }

    private void CancelPress()
    {
        if (_pressed is not null) _pressed.IsPointerDown = false;
        _pressed = null;
    }

    // ---- every frame: hover, wheel, keyboard ----

    /// <summary>Hover, the mouse wheel and the keyboard, once a frame.</summary>
    public void FrameUpdate(float deltaSeconds)
    {
        _focus.DropUnusable();
        var input = Input;
        var point = Input.ToWindowPixels(input.PointerPosition);
        var hit = HitTest(point);
        UpdateHover(hit);
        var wheel = input.ScrollDelta.Y;
        if (wheel != 0 && hit is not null && ScrollViewOf(hit.SceneObject) is { } view) view.ScrollBy(-wheel * view.WheelStep);
        HandleKeys(input);
    }

    private void UpdateHover(Widget? hit)
    {
        if (_pressActive)
        {
            // While a press is held only its own control shows whether the release would click it.
            if (_pressed is not null) _pressed.IsPointerInside = hit is not null && IsWithin(hit.SceneObject, _pressed.SceneObject);
            return;
        }
        var under = hit is null ? null : SelectableOf(hit.SceneObject);
        if (under == _hovered) return;
        if (_hovered is not null) _hovered.IsPointerInside = false;
        _hovered = under;
        if (under is not null) under.IsPointerInside = true;
    }

    private void HandleKeys(InputState input)
    {
        if (_focus.EditText(input)) return;
        if (input.IsKeyPressed(Key.Escape) || input.IsKeyPressed(Key.Back)) RaiseBack();
        _focus.HandleKeys(input);
    }

    /// <summary>
    /// Raises the back action of the topmost active canvas that has a listener; false when none listens.
    /// A modal canvas ends the search: a screen under a dialog never hears the back key.
    /// </summary>
    public bool RaiseBack()
    {
        var canvases = CanvasesInDrawOrder();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            if (canvas.BackAction.SubscriberCount == 0)
            {
                if (canvas.Modal) return false;
                continue;
            }
            canvas.BackAction.Raise();
            return true;
        }
        return false;
    }

    private static Selectable? SelectableOf(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var selectable = o.Get<Selectable>();
            if (selectable is { IsActiveAndEnabled: true }) return selectable;
        }
        return null;
    }

    internal static ScrollView? ScrollViewOf(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var view = o.Get<ScrollView>();
            if (view is { IsActiveAndEnabled: true }) return view;
        }
        return null;
    }

    private static bool IsWithin(SceneObject obj, SceneObject ancestor)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }
}
