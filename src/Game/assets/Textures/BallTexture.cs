using System.Numerics;
using Oskerfell.Engine.Rendering;

namespace Oskerfell.Game.Assets.Textures;

/// <summary>
/// The ball's surface in grey: a marbled swirl with three finger holes, tinted by each ball
/// colour's material so one image serves every colour.
/// </summary>
public static class BallTexture
{
    private const int Width = 256;
    private const int Height = 128;

    public static TextureData Shared { get; } = PixelCanvas.Painted("BallSurface", Width, Height, Paint);

    private static void Paint(PixelCanvas canvas)
    {
        canvas.Fill((x, y) =>
        {
            var warp = ValueNoise.Fractal(x / 32f, y / 32f, 31, 3, Width / 32);
            var swirl = MathF.Sin((x / (float)Width * 6 + y / (float)Height * 3 + warp * 4) * MathF.PI);
            var value = 0.72f + 0.28f * (0.5f + 0.5f * swirl) * (0.7f + 0.3f * warp);
            return new Vector4(value, value, value, 1);
        });
        // Finger holes near the top, facing the bowler (U 0.5), stretched in U as the sphere maps them.
        var holes = new Vector4(0.02f, 0.02f, 0.02f, 1);
        canvas.Ellipse(Width * 0.5f, Height * 0.22f, 7, 6, holes);
        canvas.Ellipse(Width * 0.46f, Height * 0.35f, 6, 5, holes);
        canvas.Ellipse(Width * 0.54f, Height * 0.35f, 6, 5, holes);
    }
}
