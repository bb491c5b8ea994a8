using System.Numerics;
using Oskerfell.Engine.Rendering;
using Oskerfell.Game.Assets.Models;

namespace Oskerfell.Game.Assets.Textures;

/// <summary>
/// Maple lane boards: the lane's 39 boards across the image, each its own shade, with grain, dark
/// seams, staggered board ends and old stains. The image repeats down the lane every
/// <see cref="LaneMeshes.WoodRepeatLength"/> metres.
/// </summary>
public static class LaneWoodTexture
{
    private const int Width = 512;
    private const int Height = 1024;

    public static TextureData Shared { get; } = PixelCanvas.Painted("LaneWood", Width, Height, Paint);

    private static void Paint(PixelCanvas canvas)
    {
        var boardPixels = (float)Width / LaneDimensions.BoardCount;
        var maple = new Vector3(0.80f, 0.60f, 0.38f);
        canvas.Fill((x, y) =>
        {
            var boardF = x / boardPixels;
            var board = (int)boardF;
            var across = boardF - board;
            var tone = 0.82f + 0.3f * ValueNoise.Hash(board, 0, 3);
            var hue = new Vector3(1f, 0.97f + 0.06f * ValueNoise.Hash(board, 1, 3), 0.9f + 0.15f * ValueNoise.Hash(board, 2, 3));
            // Grain runs along the board: stretched noise that repeats with the image.
            var grain = ValueNoise.Fractal(y / 32f, x / 2.2f, 17 + board, 3, Height / 32);
            var fine = ValueNoise.Sample(y / 8f, x / 0.9f, 5, Height / 8);
            var colour = maple * hue * tone * (0.86f + 0.22f * grain + 0.06f * fine);
            // Seams between boards.
            if (across < 0.06f || across > 0.94f) colour *= 0.62f;
            // One board end per board in each repeat, staggered.
            var endY = (int)(ValueNoise.Hash(board, 3, 3) * Height);
            var fromEnd = Math.Abs(y - endY);
            if (fromEnd < 2) colour *= 0.55f;
            // Stains and wear from years of bowling (and worse).
            var stain = ValueNoise.Fractal(y / 64f, x / 64f, 41, 3, Height / 64);
            colour *= 1f - MathF.Max(0, stain - 0.6f) * 0.8f;
            return new Vector4(colour, 1);
        });
    }
}
