using System.Numerics;
using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Widgets;

/// <summary>
/// Something drawn on a canvas. Its box is given by anchors (fractions of the parent box, 0 at the
/// top left) and offsets from them in reference pixels, so a layout keeps its shape in any window.
/// </summary>
public abstract class Widget : Component
{
    /// <summary>Top-left anchor as a fraction of the parent box.</summary>
    public Vector2 AnchorMin { get; set; } = Vector2.Zero;

    /// <summary>Bottom-right anchor as a fraction of the parent box.</summary>
    public Vector2 AnchorMax { get; set; } = Vector2.One;

    /// <summary>Offset of the top-left corner from its anchor, in reference pixels.</summary>
    public Vector2 OffsetMin { get; set; }

    /// <summary>Offset of the bottom-right corner from its anchor, in reference pixels.</summary>
    public Vector2 OffsetMax { get; set; }

    /// <summary>Tint and opacity, each channel 0 to 1.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>
    /// A second multiplier on <see cref="Color"/>, owned by the control that uses this widget as its
    /// graphic (a button's state colours), so the widget's own colour stays what the scene set.
    /// </summary>
    public Vector4 Tint { get; set; } = Vector4.One;

    /// <summary>The colour the widget is drawn in: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Vector4 DrawColor => Color * Tint;

    /// <summary>Whether a press on this widget lands on it (and is kept from the lane below), rather than passing through.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Places the box at a fixed position and size inside the parent, measured from the parent's top left.</summary>
    public void Place(float x, float y, float width, float height)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.Zero;
        OffsetMin = new Vector2(x, y);
        OffsetMax = new Vector2(x + width, y + height);
    }

    /// <summary>Stretches the box over the parent, less the given margins in reference pixels.</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, top);
        OffsetMax = new Vector2(-right, -bottom);
    }

    /// <summary>The canvas this widget is drawn on, or null when it is not under one.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var canvas = t.SceneObject.Get<Canvas>();
                if (canvas is not null) return canvas;
            }
            return null;
        }
    }

    /// <summary>The box in reference pixels of the canvas page.</summary>
    public Rect LocalRect()
    {
        var parent = ParentRect();
        var min = new Vector2(parent.X, parent.Y) + AnchorMin * new Vector2(parent.Width, parent.Height) + OffsetMin;
        var max = new Vector2(parent.X, parent.Y) + AnchorMax * new Vector2(parent.Width, parent.Height) + OffsetMax;
        return new Rect(min.X, min.Y, MathF.Max(0, max.X - min.X), MathF.Max(0, max.Y - min.Y));
    }

    /// <summary>The box in window pixels for a window of <paramref name="screen"/> pixels.</summary>
    public Rect ScreenRect(Vector2 screen)
    {
        var canvas = Canvas;
        if (canvas is null) return LocalRect();
        var page = canvas.PageRect(screen);
        var scale = canvas.Scale(screen);
        var local = LocalRect();
        var offsetX = page.X + (page.Width - canvas.ReferenceWidth * scale) / 2;
        return new Rect(offsetX + local.X * scale, page.Y + local.Y * scale, local.Width * scale, local.Height * scale);
    }

    /// <summary>Whether <paramref name="point"/> (window pixels) lands on this widget in a window of <paramref name="screen"/> pixels.</summary>
    public bool HitTest(Vector2 point, Vector2 screen) => ScreenRect(screen).Contains(point);

    private Rect ParentRect()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var widget = t.SceneObject.Get<Widget>();
            if (widget is not null) return widget.LocalRect();
            var canvas = t.SceneObject.Get<Canvas>();
            if (canvas is not null) return new Rect(0, 0, canvas.ReferenceWidth, canvas.ReferenceHeight);
        }
        return new Rect(0, 0, 1080, 1920);
    }
}
