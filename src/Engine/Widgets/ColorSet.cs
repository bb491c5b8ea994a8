using System.Numerics;

namespace Oskerfell.Engine.Widgets;

/// <summary>
/// The colours a control's graphic is tinted with in each of its states, multiplied by
/// <see cref="Multiplier"/>, and how long a change of state takes to fade in.
/// </summary>
public readonly record struct ColorSet
{
    public ColorSet()
    {
    }

    /// <summary>At rest.</summary>
    public Vector4 Normal { get; init; } = Vector4.One;

    /// <summary>The pointer is over the control.</summary>
    public Vector4 Highlighted { get; init; } = new(0.96f, 0.96f, 0.96f, 1);

    /// <summary>The pointer is held down on the control.</summary>
    public Vector4 Pressed { get; init; } = new(0.78f, 0.78f, 0.78f, 1);

    /// <summary>The control has the keyboard focus.</summary>
    public Vector4 Selected { get; init; } = new(0.96f, 0.96f, 0.96f, 1);

    /// <summary>The control is not interactable.</summary>
    public Vector4 Disabled { get; init; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Scales every state colour, 1 to 5; above 1 lets a tint brighten the graphic.</summary>
    public float Multiplier { get; init; } = 1;

    /// <summary>Seconds a change of state takes to fade from the old tint to the new one; 0 is instant.</summary>
    public float FadeDuration { get; init; } = 0.1f;

    public static ColorSet Default => new();

    /// <summary>The tint of a state, multiplier applied.</summary>
    public Vector4 TintOf(SelectionState state)
    {
        var color = state switch
        {
            SelectionState.Highlighted => Highlighted,
            SelectionState.Pressed => Pressed,
            SelectionState.Selected => Selected,
            SelectionState.Disabled => Disabled,
            _ => Normal,
        };
        return color * Multiplier;
    }
}
