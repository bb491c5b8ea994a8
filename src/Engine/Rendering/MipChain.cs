namespace Oskerfell.Engine.Rendering;

/// <summary>
/// A texture's mipmaps down to one pixel, each level a 2×2 box average of the one above, laid end to
/// end after the full-size image as a GPU upload takes them. Made on the CPU, on whichever thread asks
/// first, because a software OpenGL driver filters them far slower, on the drawing thread, in the
/// frame a texture is first shown.
/// </summary>
public sealed class MipChain
{
    private MipChain(byte[] rgba, int levels)
    {
        Rgba = rgba;
        Levels = levels;
    }

    /// <summary>Every level's RGBA bytes, the largest first.</summary>
    public byte[] Rgba { get; }

    /// <summary>How many levels there are: one more than the times the longer side halves to a pixel.</summary>
    public int Levels { get; }

    /// <summary>The chain of a <paramref name="width"/> × <paramref name="height"/> RGBA image.</summary>
    public static MipChain Of(byte[] rgba, int width, int height)
    {
        var levels = 1;
        var total = (long)width * height;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h;
        }
        var chain = new byte[total * 4];
        rgba.AsSpan().CopyTo(chain);
        var source = 0;
        var target = width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            var nw = Math.Max(1, w / 2);
            var nh = Math.Max(1, h / 2);
            Halve(chain.AsSpan(source, w * h * 4), w, h, chain.AsSpan(target, nw * nh * 4), nw, nh);
            source = target;
            target += nw * nh * 4;
            w = nw;
            h = nh;
        }
        return new MipChain(chain, levels);
    }

    // A side of one pixel is not halved: its neighbour along it is itself.
    private static void Halve(ReadOnlySpan<byte> above, int w, int h, Span<byte> below, int nw, int nh)
    {
        var dx = w > 1 ? 4 : 0;
        var dy = h > 1 ? w * 4 : 0;
        for (var y = 0; y < nh; y++)
        {
            for (var x = 0; x < nw; x++)
            {
                var s = ((y * (h > 1 ? 2 : 1)) * w + x * (w > 1 ? 2 : 1)) * 4;
                var t = (y * nw + x) * 4;
                for (var c = 0; c < 4; c++)
                    below[t + c] = (byte)((above[s + c] + above[s + dx + c] + above[s + dy + c] + above[s + dx + dy + c] + 2) / 4);
            }
        }
    }
}
