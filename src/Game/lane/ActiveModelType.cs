namespace Oskerfell.Game.Lane;

/// <summary>Which of a pin's two figures is shown.</summary>
public enum ActiveModelType
{
    /// <summary>The rigid figure that stands and sways.</summary>
    Model = 0,

    /// <summary>The limp figure of linked bodies a fallen pin becomes.</summary>
    Ragdoll = 1,
}
