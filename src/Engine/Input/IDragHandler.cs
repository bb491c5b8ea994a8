namespace Oskerfell.Engine.Input;

/// <summary>Receives one press of the pointer as a drag: its start, each movement, and its release.</summary>
public interface IDragHandler
{
    /// <summary>The press went down.</summary>
    void OnDragBegin(PointerEventData pointer);

    /// <summary>The pointer moved while pressed; called at most once a frame.</summary>
    void OnDrag(PointerEventData pointer);

    /// <summary>The press came up.</summary>
    void OnDragEnd(PointerEventData pointer);
}
