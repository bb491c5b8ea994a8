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
}
