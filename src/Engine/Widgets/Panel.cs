namespace Oskerfell.Engine.Widgets;

/// <summary>A filled box, optionally with rounded corners and a border, behind other widgets.</summary>
public sealed class Panel : Widget
{
    /// <summary>Corner radius as a fraction of the shorter side, 0 to 1.</summary>
    public float Roundness { get; set; } = 0.15f;

    /// <summary>Border width in reference pixels; 0 draws none.</summary>
    public float BorderWidth { get; set; }

    public System.Numerics.Vector4 BorderColor { get; set; } = new(0, 0, 0, 1);
}
