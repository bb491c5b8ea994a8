/*
 * Computes a tileable brick image pixel by pixel: position picks mortar or a brick, a hash gives
 * each brick its tone, and noise varies the shade.
 */
using System.Numerics;
using Oskerfell.Engine.Rendering;

namespace Oskerfell.Game.Assets.Textures;

/// <summary>Old crypt bricks in dark mortar, with damp patches; repeats in both directions.</summary>
public static class BrickTexture
{
    private const int Size = 256;
    /// <summary>
    /// Must stay even: odd rows are shifted, so an odd count would stack two unshifted rows where
    /// the image repeats.
    /// </summary>
    private const int Rows = 8;
    private const int BricksPerRow = 4;

    public static TextureData Shared { get; } = PixelCanvas.Painted("Brick", Size, Size, Paint);

    private static void Paint(PixelCanvas canvas)
    {
        const float rowHeight = (float)Size / Rows;
        const float brickWidth = (float)Size / BricksPerRow;
        canvas.Fill((x, y) =>
        {
            var row = (int)(y / rowHeight);
            var shifted = x + (row % 2) * brickWidth / 2;
            // Wrapping gives a brick cut by the right edge one tone: in row 1, x = 230 shifts to
            // 262, column 4, which becomes 0 as at x = 0.
            var column = (int)(shifted / brickWidth) % BricksPerRow;
            var inRowY = y - row * rowHeight;
            var inBrickX = shifted % brickWidth;
            var mortar = inRowY < 3 || inBrickX < 3;
            var noise = ValueNoise.Fractal(x / 16f, y / 16f, 9, 3, Size / 16);
            if (mortar) return new Vector4(new Vector3(0.16f, 0.15f, 0.15f) * (0.8f + 0.4f * noise), 1);
            var tone = 0.7f + 0.45f * ValueNoise.Hash(column, row, 11);
            var brick = new Vector3(0.42f, 0.25f, 0.22f) * tone * (0.8f + 0.35f * noise);
            var damp = ValueNoise.Fractal(x / 64f, y / 64f, 13, 2, Size / 64);
            // Noise up to 0.5 leaves the brick dry; 0.75 blends it 35% towards the damp colour.
            brick = Vector3.Lerp(brick, new Vector3(0.2f, 0.26f, 0.2f), MathF.Max(0, damp - 0.5f) * 1.4f);
            return new Vector4(brick, 1);
        });
    }
}
