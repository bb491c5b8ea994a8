using System.Numerics;
using Oskerfell.Engine.Rendering;

namespace Oskerfell.Game.Assets.Textures;

/// <summary>
/// A white strip, solid on its left half and marked glowing on its right (alpha 0), so one material
/// draws both the wax and the flames of every candle; the mesh's vertex colours give their colours.
/// </summary>
public static class CandleTexture
{
    private const int Width = 16;

    /// <summary>Where the wax takes its texel.</summary>
    public static readonly Vector2 WaxUv = new(0.25f, 0.5f);

    /// <summary>Where the flames take theirs.</summary>
    public static readonly Vector2 FlameUv = new(0.75f, 0.5f);

    public static TextureData Shared { get; } = PixelCanvas.Painted("Candle", Width, 1, canvas =>
    {
        for (var x = 0; x < Width; x++) canvas[x, 0] = new Vector4(1, 1, 1, x < Width / 2 ? 1 : 0);
    }, repeat: false);
}
