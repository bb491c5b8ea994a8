namespace Oskerfell.Engine.Input;

/// <summary>Buttons of the pointer; a touch screen's finger counts as <see cref="Primary"/>.</summary>
public enum PointerButton
{
    Primary,
    Secondary,
    Middle,
}
