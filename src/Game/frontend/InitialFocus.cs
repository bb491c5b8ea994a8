using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;

namespace Oskerfell.Game.Frontend;

/// <summary>Gives a screen's main control the keyboard focus when the screen opens, so Enter works at once.</summary>
public sealed class InitialFocus : Component
{
    public Selectable? Target;

    protected override void OnFirstFrame()
    {
        if (Target is { CanInteract: true }) WidgetEventSystem.Of(Host).Focus(Target);
    }
}
