namespace Oskerfell.Engine.Widgets;

/// <summary>The look a control is in, chosen in this order of precedence: disabled, pressed, selected, highlighted, normal.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
