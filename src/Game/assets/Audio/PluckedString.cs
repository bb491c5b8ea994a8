using Oskerfell.Engine.Core;

namespace Oskerfell.Game.Assets.Audio;

/// <summary>
/// A plucked string (Karplus-Strong): a burst of noise circulating in a delay one period long,
/// softened a little on every pass. Bright bursts make the harpsichord, dark ones the bass.
/// </summary>
internal static class PluckedString
{
    private const double DamperSeconds = 0.03;
    private const double AttackSeconds = 0.0015;

    /// <summary>Adds one plucked note; after <paramref name="heldSamples"/> the damper stops it.</summary>
    /// <param name="brightnessHertz">cut-off of the pluck's noise: higher is a harder, brighter pluck</param>
    /// <param name="ringSeconds">how long the string rings undamped (time to 1/e)</param>
    /// <param name="pluckPoint">where along the string it is plucked, as a fraction from the end; nearer the end is more nasal</param>
    public static void Add(float[] target, int startSample, int heldSamples, double hertz, double level,
        double brightnessHertz, double ringSeconds, double pluckPoint, int rate, GameRandom random)
    {
        // The averaging filter in the loop adds half a sample of delay.
        double delay = rate / hertz - 0.5;
        int whole = (int)delay;
        double fraction = delay - whole;
        var ring = new double[whole + 1];
        var colour = new OnePole(rate, brightnessHertz);
        for (int i = 0; i < ring.Length; i++) ring[i] = colour.Process(random.Bipolar());
        int pluckOffset = Math.Max(1, (int)(whole * pluckPoint));
        var excitation = (double[])ring.Clone();
        for (int i = 0; i < ring.Length; i++) ring[i] = excitation[i] - excitation[(i + pluckOffset) % ring.Length];

        double loss = Math.Exp(-1 / (ringSeconds * hertz));
        double damper = Math.Exp(-1 / (DamperSeconds * rate));
        int attack = (int)(AttackSeconds * rate);
        int length = heldSamples + (int)(DamperSeconds * 7 * rate);
        int head = 0;
        double previousTap = 0, envelope = 1;

        for (int n = 0; n < length; n++)
        {
            int index = startSample + n;
            if ((uint)index >= (uint)target.Length) return;
            // ring[head] holds y[n - whole - 1] until it is overwritten, the next slot y[n - whole].
            int next = head + 1 == ring.Length ? 0 : head + 1;
            double tap = (1 - fraction) * ring[next] + fraction * ring[head];
            double y = n < ring.Length ? ring[head] : loss * 0.5 * (tap + previousTap);
            previousTap = tap;
            ring[head] = y;
            head = next;

            if (n >= heldSamples) envelope *= damper;
            double ramp = n < attack ? n / (double)attack : 1;
            target[index] += (float)(y * envelope * ramp * level);
        }
    }
}
