using Oskerfell.Engine.Core;

namespace Oskerfell.Game.Assets.Audio;

/// <summary>A light kit for the music: a soft kick, a papery snare and a ticking hi-hat.</summary>
internal static class Drums
{
    private const double AttackSeconds = 0.001;

    public static void Kick(float[] target, int startSample, double level, int rate) =>
        Thump.Add(target, startSample, level, 115, 50, 0.025, 0.07, rate);

    public static void Snare(float[] target, int startSample, double level, int rate, GameRandom random) =>
        AddNoiseBurst(target, startSample, level, 0.06, Biquad.BandPass(rate, 1900, 0.8), 1.6,
            new DampedMode(rate, 190, 0.045, 0.8), rate, random);

    public static void HiHat(float[] target, int startSample, double level, int rate, GameRandom random) =>
        AddNoiseBurst(target, startSample, level, 0.018, Biquad.HighPass(rate, 7000, 0.7071), 1, default, rate, random);

    /// <param name="colour">shapes the noise; the burst has its own copy</param>
    /// <param name="tone">a drum-head ring under the noise; the default is none</param>
    private static void AddNoiseBurst(float[] target, int startSample, double level, double decaySeconds,
        Biquad colour, double colourGain, DampedMode tone, int rate, GameRandom random)
    {
        int attack = (int)(AttackSeconds * rate);
        int length = (int)(decaySeconds * 7 * rate);
        double decay = Math.Exp(-1 / (decaySeconds * rate));
        double envelope = 1;
        for (int n = 0; n < length; n++)
        {
            int index = startSample + n;
            if ((uint)index >= (uint)target.Length) return;
            double ramp = n < attack ? n / (double)attack : 1;
            double value = colour.Process(random.Bipolar() * envelope) * colourGain + tone.Next();
            target[index] += (float)(value * ramp * level);
            envelope *= decay;
        }
    }
}
