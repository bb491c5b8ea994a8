namespace Oskerfell.Engine.Input;

/// <summary>
/// Something that may take a new press of the pointer for itself: the widget layer (a button above the
/// lane) or a <see cref="DragArea"/>. Claimers are asked in order of <see cref="ClaimPriority"/>, highest
/// first; the first to claim gets the whole press and no one else sees it.
/// </summary>
public interface IPressClaimer
{
    /// <summary>Read once, when the claimer is added: widgets above drag areas use a higher number.</summary>
    int ClaimPriority { get; }

    /// <summary>
    /// True while this claimer holds the whole pointer (a modal dialog is up): it alone is asked, whatever
    /// its priority, so nothing under the dialog hears a press.
    /// </summary>
    bool HoldsPointer => false;

    /// <summary>The handler that takes this press, or null to let the next claimer look at it.</summary>
    IDragHandler? ClaimPress(PointerEventData press);
}
