using System.Numerics;
using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Widgets;

/// <summary>
/// The root of a screen's widgets. Widgets are laid out in reference pixels on a portrait
/// 1080 × 1920 page; the page is scaled uniformly to fit the window and centred in it.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Width of the reference page in pixels.</summary>
    public float ReferenceWidth { get; set; } = 1080;

    /// <summary>Height of the reference page in pixels.</summary>
    public float ReferenceHeight { get; set; } = 1920;

    /// <summary>Drawing order among canvases: higher is drawn later, on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>When true the page stretches to the whole window width (its height still fits); for full-bleed backgrounds.</summary>
    public bool FillWidth { get; set; }

    /// <summary>
    /// A modal canvas (a dialog, an open drop-down list) takes every press and all keyboard focus while
    /// it is active: the canvases below it are not reached.
    /// </summary>
    public bool Modal { get; set; }

    /// <summary>
    /// Raised when the player asks to go back (Escape, a phone's back key). Only the topmost active
    /// canvas with a listener hears it, so a dialog can close itself before the screen below leaves.
    /// </summary>
    public GameEvent BackAction { get; } = new();

    /// <summary>The page's rectangle in window pixels for a window of <paramref name="screen"/> pixels.</summary>
    public Rect PageRect(Vector2 screen)
    {
        var scale = Scale(screen);
        var width = FillWidth ? screen.X : ReferenceWidth * scale;
        var height = ReferenceHeight * scale;
        return new Rect((screen.X - width) / 2, (screen.Y - height) / 2, width, height);
    }

    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale(Vector2 screen) => MathF.Max(0.01f, MathF.Min(screen.X / ReferenceWidth, screen.Y / ReferenceHeight));

    /// <summary>Converts a point in window pixels to reference pixels of this page.</summary>
    public Vector2 ToReference(Vector2 windowPoint, Vector2 screen)
    {
        var scale = Scale(screen);
        var originX = (screen.X - ReferenceWidth * scale) / 2;
        var originY = (screen.Y - ReferenceHeight * scale) / 2;
        return new Vector2((windowPoint.X - originX) / scale, (windowPoint.Y - originY) / scale);
    }

    protected internal override void OnEnable() => WidgetEventSystem.Of(Host).AddCanvas(this);

    protected internal override void OnDisable() => WidgetEventSystem.Of(Host).RemoveCanvas(this);
}
