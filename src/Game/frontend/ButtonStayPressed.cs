using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;

namespace Oskerfell.Game.Frontend;

/// <summary>Keeps a button in its pressed colour once it has been clicked, for as long as the screen lasts.</summary>
public sealed class ButtonStayPressed : Component
{
    public Button? ToggleButton;
    public ColorSet colours;

    protected override void OnFirstFrame()
    {
        for (var o = SceneObject; o is not null && ToggleButton is null; o = o.Parent) ToggleButton = o.Get<Button>();
        if (ToggleButton is null) return;
        colours = ToggleButton.Colors;
        ToggleButton.OnClick.Subscribe(HoldColourWhenClicked);
    }

    public void HoldColourWhenClicked()
    {
        if (ToggleButton is null) return;
        // The button retints itself from its state every frame, so every state takes the pressed colour.
        var pressed = colours.Pressed;
        ToggleButton.Colors = colours with { Normal = pressed, Highlighted = pressed, Selected = pressed, Pressed = pressed };
    }
}
