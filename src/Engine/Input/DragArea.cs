using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Input;

/// <summary>
/// Makes a part of the screen (all of it unless <see cref="Area"/> is set) start drags for its object:
/// a press that begins there and that no widget claims first is followed until release. Each step goes to
/// every active <see cref="IDragHandler"/> component on the object, in the order they were added.
/// </summary>
public sealed class DragArea : Component, IPressClaimer, IDragHandler
{
    /// <summary>The screen rectangle in pixels, or null for the whole screen.</summary>
    public ScreenRect? Area { get; set; }

    /// <summary>Claim order against other claimers; widgets above the lane use more than this default of 0.</summary>
    public int ClaimPriority { get; set; }

    protected internal override void OnEnable() => PointerDispatcher.Of(Host).AddClaimer(this);

    protected internal override void OnDisable() => PointerDispatcher.Of(Host).RemoveClaimer(this);

    public IDragHandler? ClaimPress(PointerEventData press)
    {
        var area = Area ?? InputState.Of(Host).Screen;
        return area.Contains(press.Position) ? this : null;
    }

    public void OnDragBegin(PointerEventData pointer)
    {
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++) HandlerAt(components[i])?.OnDragBegin(pointer);
    }

    public void OnDrag(PointerEventData pointer)
    {
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++) HandlerAt(components[i])?.OnDrag(pointer);
    }

    public void OnDragEnd(PointerEventData pointer)
    {
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++) HandlerAt(components[i])?.OnDragEnd(pointer);
    }

    private IDragHandler? HandlerAt(Component component) =>
        component != this && component is IDragHandler handler && component.IsActiveAndEnabled ? handler : null;
}
