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

    /// <summary>Adds one chord held for <paramref name="heldSamples"/>, followed by its release.</summary>
    /// <param name="hertz">the pitch of each of the chord's notes</param>
    public static void AddChord(float[] target, int startSample, int heldSamples, double[] hertz, double level, int rate)
    {
        int attack = (int)(AttackSeconds * rate);
        int release = (int)(ReleaseSeconds * rate);
        int length = heldSamples + release;
        var phases = new double[hertz.Length];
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
            double sum = 0;
            for (int note = 0; note < phases.Length; note++)
            {
                phases[note] += hertz[note] * vibrato / rate;
                sum += Pipes.Sample(phases[note]);
            }
            target[index] += (float)(sum * envelope * tremolo * level);
        }
    }
}
