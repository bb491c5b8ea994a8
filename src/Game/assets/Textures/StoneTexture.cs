/*
 * Builds one shared 256 by 256 stone picture, painted when its pixels are first read. Each pixel
 * is computed alone from its position and fixed noise seeds, so the order of painting does not
 * matter.
 */
using System.Numerics;
using Oskerfell.Engine.Rendering;

namespace Oskerfell.Game.Assets.Textures;

/// <summary>Weathered grey stone with moss and cracks, for the floor, pillars and gravestones; repeats.</summary>
public static class StoneTexture
{
    private const int Size = 256;

    public static TextureData Shared { get; } = PixelCanvas.Painted("Stone", Size, Size, Paint);

    private static void Paint(PixelCanvas canvas)
    {
        canvas.Fill((x, y) =>
        {
            var broad = ValueNoise.Fractal(x / 48f, y / 48f, 21, 4, Size / 48 + 1);
            var grit = ValueNoise.Sample(x / 2f, y / 2f, 22, Size / 2);
            var stone = new Vector3(0.48f, 0.47f, 0.5f) * (0.7f + 0.45f * broad + 0.12f * grit);
            var moss = ValueNoise.Fractal(x / 32f, y / 32f, 23, 3, Size / 32);
            stone = Vector3.Lerp(stone, new Vector3(0.22f, 0.32f, 0.16f), MathF.Max(0, moss - 0.58f) * 2f);
            // Only noise within 0.012 of its middle value counts, which traces thin winding
            // contour lines instead of patches.
            var crack = MathF.Abs(ValueNoise.Fractal(x / 24f, y / 24f, 24, 3, Size / 24) - 0.5f);
            if (crack < 0.012f) stone *= 0.45f;
            return new Vector4(stone, 1);
        });
    }
}
