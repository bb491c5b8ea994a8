using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;

namespace Oskerfell.Engine.Widgets;

/// <summary>
/// The control with the keyboard focus and how the keys move it: Tab and Shift+Tab step through the
/// reachable controls in draw order, the arrows go to the nearest one that way (or change the focused
/// control's value when it takes them), Enter or Space activates it. A modal canvas keeps the focus
/// off the controls below it.
/// </summary>
internal sealed class KeyboardFocus
{
    private readonly WidgetEventSystem _events;
    private readonly List<Selectable> _navigation = new();

    public KeyboardFocus(WidgetEventSystem events) => _events = events;

    public Selectable? Focused { get; private set; }

    /// <summary>Whether the focus was last moved by the keyboard, so it should be shown with a ring.</summary>
    public bool Visible { get; private set; }

    public void Focus(Selectable? selectable, bool visible)
    {
        Focused = selectable;
        Visible = selectable is not null && visible;
        if (selectable is not null && visible) WidgetEventSystem.ScrollViewOf(selectable.SceneObject)?.EnsureVisible(selectable);
    }

    /// <summary>Lets go of a focused control that can no longer take input or whose canvas has gone.</summary>
    public void DropUnusable()
    {
        if (Focused is not null && (!Focused.CanInteract || Focused.Canvas is not { IsActiveAndEnabled: true })) Focused = null;
    }

    /// <summary>Gives the keys to a focused text field; true when it took them.</summary>
    public bool EditText(InputState input) => Focused is TextField field && IsReachable(field) && field.Edit(input);

    /// <summary>Tab, the arrows, Enter and Space, once a frame.</summary>
    public void HandleKeys(InputState input)
    {
        if (input.IsKeyPressed(Key.Tab))
        {
            var backwards = input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift);
            FocusNext(backwards ? -1 : 1);
        }
        if (input.IsKeyPressed(Key.Left)) Navigate(MoveDirection.Left, input);
        if (input.IsKeyPressed(Key.Right)) Navigate(MoveDirection.Right, input);
        if (input.IsKeyPressed(Key.Up)) Navigate(MoveDirection.Up, input);
        if (input.IsKeyPressed(Key.Down)) Navigate(MoveDirection.Down, input);
        if ((input.IsKeyPressed(Key.Enter) || input.IsKeyPressed(Key.Space)) && Focused is { } focused && IsReachable(focused))
        {
            Visible = true;
            focused.Activate();
        }
    }

    private void FocusNext(int step)
    {
        CollectNavigable();
        if (_navigation.Count == 0) return;
        var index = Focused is null ? -1 : _navigation.IndexOf(Focused);
        var next = index < 0 ? (step > 0 ? 0 : _navigation.Count - 1) : (index + step + _navigation.Count) % _navigation.Count;
        Focus(_navigation[next], visible: true);
    }

    private void Navigate(MoveDirection direction, InputState input)
    {
        if (Focused is { } focused && IsReachable(focused) && focused.Move(direction))
        {
            Visible = true;
            return;
        }
        CollectNavigable();
        if (_navigation.Count == 0) return;
        if (Focused is null || !_navigation.Contains(Focused))
        {
            Focus(_navigation[0], visible: true);
            return;
        }
        var screen = input.ScreenSize;
        var from = Focused.ScreenRect(screen).Center;
        var axis = direction switch
        {
            MoveDirection.Left => -Vector2.UnitX,
            MoveDirection.Right => Vector2.UnitX,
            MoveDirection.Up => -Vector2.UnitY,
            _ => Vector2.UnitY,
        };
        Selectable? best = null;
        var bestScore = 0f;
        foreach (var candidate in _navigation)
        {
            if (candidate == Focused) continue;
            var toward = candidate.ScreenRect(screen).Center - from;
            var along = Vector2.Dot(toward, axis);
            if (along <= 0.5f) continue;
            // Near and straight ahead beats far or off to the side.
            var score = along / toward.LengthSquared();
            if (score <= bestScore) continue;
            bestScore = score;
            best = candidate;
        }
        if (best is not null) Focus(best, visible: true);
        else Visible = true;
    }

    /// <summary>Every control the keyboard can reach, in draw order; a modal canvas hides those below it.</summary>
    private void CollectNavigable()
    {
        _navigation.Clear();
        var canvases = _events.CanvasesInDrawOrder();
        for (var i = FirstReachableCanvas(); i < canvases.Count; i++)
            if (canvases[i].IsActiveAndEnabled) CollectTree(canvases[i].SceneObject);
    }

    /// <summary>Index in draw order of the topmost active modal canvas, or 0 when there is none.</summary>
    private int FirstReachableCanvas()
    {
        var canvases = _events.CanvasesInDrawOrder();
        for (var i = canvases.Count - 1; i >= 0; i--)
            if (canvases[i].Modal && canvases[i].IsActiveAndEnabled) return i;
        return 0;
    }

    /// <summary>Whether a control is on a canvas that no modal canvas covers.</summary>
    private bool IsReachable(Selectable selectable)
    {
        var canvas = selectable.Canvas;
        if (canvas is null) return false;
        var canvases = _events.CanvasesInDrawOrder();
        var index = -1;
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i] == canvas) index = i;
        return index >= FirstReachableCanvas();
    }

    private void CollectTree(SceneObject obj)
    {
        if (!obj.ActiveSelf) return;
        foreach (var component in obj.Components)
            if (component is Selectable { Navigable: true, CanInteract: true } selectable) _navigation.Add(selectable);
        foreach (var child in obj.Transform.Children) CollectTree(child.SceneObject);
    }
}
