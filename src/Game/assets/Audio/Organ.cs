namespace Oskerfell.Game.Assets.Audio;

/// <summary>
/// A haunted-house organ: drawbar harmonics with a slow vibrato and a wobbling tremolo, for
/// held chords under the tune.
/// </summary>
internal static class Organ
{
    private static readonly WaveTable Pipes = new((1, 1.0), (2, 0.55), (3, 0.35), (4, 0.28), (6, 0.12), (8, 0.12));
    private const double AttackSeconds = 0.03;
    private const double ReleaseSeconds = 0.12;

    /// <summary>Adds one held organ note of <paramref name="heldSamples"/>, followed by its release.</summary>
    public static void Add(float[] target, int startSample, int heldSamples, double hertz, double level, int rate)
    {
        int attack = (int)(AttackSeconds * rate);
        int release = (int)(ReleaseSeconds * rate);
        int length = heldSamples + release;
        double phase = 0;
        for (int n = 0; n < length; n++)
        {
            int index = startSample + n;
            if ((uint)index >= (uint)target.Length) return;
            // Absolute time keeps every note's vibrato and tremolo in step, as one instrument's are.
            double seconds = index / (double)rate;
            double vibrato = 1 + 0.004 * WaveTable.Sine.Sample(6.1 * seconds);
            double tremolo = 1 - 0.18 * (0.5 + 0.5 * WaveTable.Sine.Sample(5.3 * seconds));
            double envelope = n < attack ? n / (double)attack
                : n < heldSamples ? 1
                : 1 - (n - heldSamples) / (double)release;
            phase += hertz * vibrato / rate;
            target[index] += (float)(Pipes.Sample(phase) * envelope * tremolo * level);
        }
    }
}
