using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Widgets;

/// <summary>A control that raises <see cref="OnClick"/> when clicked, tapped or activated with Enter or Space.</summary>
public sealed class Button : Selectable
{
    public Button() => Roundness = 0.3f;

    /// <summary>Raised by a click, a tap, or Enter/Space while focused, when the button is interactable.</summary>
    public GameEvent OnClick { get; } = new();

    /// <summary>The button's caption: the first text label below it, if any.</summary>
    public TextLabel? Label => SceneObject.GetInChildren<TextLabel>(includeInactive: true);

    internal override void Activate()
    {
        if (CanInteract) OnClick.Raise();
    }
}
