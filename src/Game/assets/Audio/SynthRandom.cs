namespace Oskerfell.Game.Assets.Audio;

/// <summary>
/// A small seeded generator (SplitMix64) so every clip comes out bit-identical on every run;
/// <see cref="System.Random"/> makes no such promise across runtime versions.
/// </summary>
internal sealed class SynthRandom
{
    private ulong _state;

    public SynthRandom(ulong seed) => _state = seed;

    public ulong NextBits()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextBits() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [min, max).</summary>
    public double Range(double min, double max) => min + (max - min) * NextDouble();

    /// <summary>Uniform in [-1, 1): white noise.</summary>
    public double Bipolar() => 2.0 * NextDouble() - 1.0;

    /// <summary>Uniform integer in [0, count).</summary>
    public int Index(int count) => (int)(NextDouble() * count);

    /// <summary>A generator for a sub-part (one voice, one hit) that does not disturb this one's sequence.</summary>
    public SynthRandom Fork() => new(NextBits());
}
