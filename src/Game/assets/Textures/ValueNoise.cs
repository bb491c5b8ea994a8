namespace Oskerfell.Game.Assets.Textures;

/// <summary>Smooth pseudo-random noise from a hashed lattice: the same numbers on every machine, so textures never change between runs.</summary>
public static class ValueNoise
{
    /// <summary>A hash of a lattice point and a seed, uniform in [0, 1).</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    /// <summary>Noise at (x, y) in lattice units, in [0, 1); <paramref name="periodX"/> above zero makes it wrap across X.</summary>
    public static float Sample(float x, float y, int seed, int periodX = 0)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = Smooth(x - x0);
        var fy = Smooth(y - y0);
        var xa = periodX > 0 ? Wrap(x0, periodX) : x0;
        var xb = periodX > 0 ? Wrap(x0 + 1, periodX) : x0 + 1;
        var a = Hash(xa, y0, seed);
        var b = Hash(xb, y0, seed);
        var c = Hash(xa, y0 + 1, seed);
        var d = Hash(xb, y0 + 1, seed);
        return Lerp(Lerp(a, b, fx), Lerp(c, d, fx), fy);
    }

    /// <summary>Several octaves of <see cref="Sample"/> added with halving weight, in [0, 1).</summary>
    public static float Fractal(float x, float y, int seed, int octaves, int periodX = 0)
    {
        var sum = 0f;
        var weight = 0.5f;
        var total = 0f;
        for (var i = 0; i < octaves; i++)
        {
            sum += Sample(x, y, seed + i * 101, periodX) * weight;
            total += weight;
            weight *= 0.5f;
            x *= 2;
            y *= 2;
            periodX *= 2;
        }
        return sum / total;
    }

    private static int Wrap(int value, int period) => ((value % period) + period) % period;

    private static float Smooth(float t) => t * t * (3 - 2 * t);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
