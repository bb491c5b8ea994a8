using System.Numerics;

namespace Oskerfell.Engine.Widgets;

/// <summary>
/// A graphic filling its box: a solid colour, or a texture by resource path tinted by the colour.
/// Corners may be rounded, and a soft drop shadow can sit under it.
/// </summary>
public class Image : Widget
{
    /// <summary>Resource path of the texture, such as "Textures/ball-red" for assets/Textures/ball-red.png; null for a solid colour.</summary>
    public string? TexturePath { get; set; }

    /// <summary>Keeps the texture's proportions, centred in the box, instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Corner radius as a fraction of the shorter side, 0 (square) to 1 (a pill or circle).</summary>
    public float Roundness { get; set; }

    /// <summary>Border width in reference pixels; 0 draws none.</summary>
    public float BorderWidth { get; set; }

    /// <summary>Colour of the border, its opacity multiplied by the image's.</summary>
    public Vector4 BorderColor { get; set; } = new(0, 0, 0, 1);

    /// <summary>Offset of the drop shadow in reference pixels (positive Y is down); zero draws none.</summary>
    public Vector2 ShadowOffset { get; set; }

    /// <summary>Colour of the shadow, its opacity multiplied by the image's.</summary>
    public Vector4 ShadowColor { get; set; } = new(0, 0, 0, 0.35f);

    /// <summary>
    /// Where a texture of <paramref name="textureSize"/> pixels is drawn inside <paramref name="box"/>:
    /// the whole box, or with <see cref="PreserveAspect"/> the largest centred rectangle of the texture's shape.
    /// </summary>
    public Rect FitTexture(Rect box, Vector2 textureSize)
    {
        if (!PreserveAspect || textureSize.X <= 0 || textureSize.Y <= 0 || box.Width <= 0 || box.Height <= 0) return box;
        var scale = MathF.Min(box.Width / textureSize.X, box.Height / textureSize.Y);
        var size = textureSize * scale;
        return new Rect(box.X + (box.Width - size.X) / 2, box.Y + (box.Height - size.Y) / 2, size.X, size.Y);
    }
}
