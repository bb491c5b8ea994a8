using System.Numerics;
using Oskerfell.Engine.Rendering;

namespace Oskerfell.Game.Assets.Textures;

/// <summary>A picture being painted in linear colour (RGBA, 0 to 1), turned into a texture at the end.</summary>
public sealed class PixelCanvas
{
    private readonly Vector4[] _pixels;

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new Vector4[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public Vector4 this[int x, int y]
    {
        get => _pixels[y * Width + x];
        set => _pixels[y * Width + x] = value;
    }

    /// <summary>Paints every pixel from a function of its position; rows are painted in parallel, so the function must be pure.</summary>
    public void Fill(Func<int, int, Vector4> paint)
    {
        Parallel.For(0, Height, y =>
        {
            for (var x = 0; x < Width; x++) _pixels[y * Width + x] = paint(x, y);
        });
    }

    /// <summary>
    /// Blends <paramref name="colour"/> over the pixel by its alpha times <paramref name="coverage"/>, and
    /// marks <paramref name="glow"/> of it as glowing (the pixel's alpha drops to 1 - glow, which the
    /// lit shader reads as an emission mask); X wraps around.
    /// </summary>
    public void Blend(int x, int y, Vector4 colour, float coverage = 1f, float glow = 0f)
    {
        if (y < 0 || y >= Height) return;
        x = ((x % Width) + Width) % Width;
        var a = Math.Clamp(colour.W * coverage, 0f, 1f);
        ref var p = ref _pixels[y * Width + x];
        var opacity = glow > 0 ? MathF.Min(p.W, 1 - glow * coverage) : p.W;
        p = new Vector4(Vector3.Lerp(new Vector3(p.X, p.Y, p.Z), new Vector3(colour.X, colour.Y, colour.Z), a), opacity);
    }

    /// <summary>A filled ellipse with a soft one-pixel edge, centre and radii in pixels.</summary>
    public void Ellipse(float cx, float cy, float rx, float ry, Vector4 colour, float glow = 0f)
    {
        for (var y = (int)(cy - ry - 1); y <= (int)(cy + ry + 1); y++)
        {
            for (var x = (int)(cx - rx - 1); x <= (int)(cx + rx + 1); x++)
            {
                var dx = (x + 0.5f - cx) / rx;
                var dy = (y + 0.5f - cy) / ry;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var edge = Math.Clamp((1 - d) * MathF.Min(rx, ry), 0f, 1f);
                if (edge > 0) Blend(x, y, colour, edge, glow);
            }
        }
    }

    /// <summary>A straight stroke of <paramref name="width"/> pixels.</summary>
    public void Line(Vector2 from, Vector2 to, float width, Vector4 colour)
    {
        var steps = (int)MathF.Ceiling(Vector2.Distance(from, to)) + 1;
        for (var i = 0; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, (float)i / steps);
            Ellipse(p.X, p.Y, width * 0.5f, width * 0.5f, colour);
        }
    }

    /// <summary>
    /// A texture of the given size that <paramref name="paint"/> paints on a fresh canvas the first time its
    /// pixels are read (on upload), so a run that draws nothing never spends the time.
    /// </summary>
    public static TextureData Painted(string name, int width, int height, Action<PixelCanvas> paint, bool repeat = true) =>
        new(name, width, height, () =>
        {
            var canvas = new PixelCanvas(width, height);
            paint(canvas);
            return canvas.ToBytes();
        }) { Repeat = repeat };

    /// <summary>The picture as 8-bit sRGB-ish bytes (the game's colours are chosen by eye, so no curve is applied).</summary>
    private byte[] ToBytes()
    {
        var bytes = new byte[Width * Height * 4];
        for (var i = 0; i < _pixels.Length; i++)
        {
            var c = Vector4.Clamp(_pixels[i], Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
            bytes[i * 4] = (byte)c.X;
            bytes[i * 4 + 1] = (byte)c.Y;
            bytes[i * 4 + 2] = (byte)c.Z;
            bytes[i * 4 + 3] = (byte)c.W;
        }
        return bytes;
    }
}
