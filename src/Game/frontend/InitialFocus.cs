using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;

namespace Oskerfell.Game.Frontend;

/// <summary>
/// Gives a screen's main control the keyboard focus when the screen opens, and a card's each time it
/// shows, so Enter works at once.
/// </summary>
public sealed class InitialFocus : Component
{
    public Selectable? Target;

    private bool _shownBefore;

    protected override void OnFirstFrame()
    {
        _shownBefore = true;
        FocusTarget();
    }

    protected override void OnEnable()
    {
        if (_shownBefore) FocusTarget();
    }

    private void FocusTarget()
    {
        if (Target is { CanInteract: true }) WidgetEventSystem.Of(Host).Focus(Target);
    }
}
