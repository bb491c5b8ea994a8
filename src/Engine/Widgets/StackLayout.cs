using System.Numerics;
using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Widgets;

/// <summary>
/// Stacks the widgets of its object's children one after the other (top to bottom, or left to right)
/// and sizes its own widget to hold them all: the content of a scrolling list. Each child keeps its
/// own length along the stack, taken from its offsets; across the stack it fills the width less the padding.
/// </summary>
public sealed class StackLayout : Component
{
    /// <summary>Lays children out left to right instead of top to bottom.</summary>
    public bool Horizontal { get; set; }

    /// <summary>Gap between children in reference pixels.</summary>
    public float Spacing { get; set; }

    /// <summary>Space before the first child and after the last, in reference pixels.</summary>
    public float Padding { get; set; }

    /// <summary>Space on both sides across the stack, in reference pixels.</summary>
    public float SidePadding { get; set; }

    /// <summary>Places the children and sizes the stack; cheap enough to call every frame.</summary>
    public void Arrange()
    {
        var position = Padding;
        var children = Transform.Children;
        var placed = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf) continue;
            var widget = child.Get<Widget>();
            if (widget is null) continue;
            if (placed++ > 0) position += Spacing;
            if (Horizontal)
            {
                var width = widget.OffsetMax.X - widget.OffsetMin.X;
                widget.AnchorMin = Vector2.Zero;
                widget.AnchorMax = new Vector2(0, 1);
                widget.OffsetMin = new Vector2(position, SidePadding);
                widget.OffsetMax = new Vector2(position + width, -SidePadding);
                position += width;
            }
            else
            {
                var height = widget.OffsetMax.Y - widget.OffsetMin.Y;
                widget.AnchorMin = Vector2.Zero;
                widget.AnchorMax = new Vector2(1, 0);
                widget.OffsetMin = new Vector2(SidePadding, position);
                widget.OffsetMax = new Vector2(-SidePadding, position + height);
                position += height;
            }
        }
        position += Padding;
        var own = SceneObject.Get<Widget>();
        if (own is null) return;
        own.OffsetMax = Horizontal
            ? new Vector2(own.OffsetMin.X + position, own.OffsetMax.Y)
            : new Vector2(own.OffsetMax.X, own.OffsetMin.Y + position);
    }

    protected internal override void OnLateFrame() => Arrange();
}
