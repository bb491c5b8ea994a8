namespace Oskerfell.Engine.Widgets;

/// <summary>A backdrop for other widgets: an <see cref="Image"/> with gently rounded corners by default.</summary>
public sealed class Panel : Image
{
    public Panel() => Roundness = 0.15f;
}
