using Oskerfell.Engine.Core;

namespace Oskerfell.Game.Assets.Audio;

/// <summary>
/// A hit on a solid object: a short click of contact noise and the object's resonances ringing
/// away. Every hit detunes the modes a little, as a body struck in another spot would.
/// </summary>
internal static class StruckBody
{
    /// <summary>Adds one hit into <paramref name="target"/> at <paramref name="startSample"/>.</summary>
    /// <param name="level">loudness of the hit</param>
    /// <param name="clickSeconds">length of the contact noise</param>
    /// <param name="clickHertz">centre of the contact noise's band</param>
    /// <param name="clickLevel">loudness of the contact noise against the modes</param>
    /// <param name="detune">largest random shift of each mode, as a fraction of its pitch</param>
    public static void Strike(float[] target, int startSample, double level, Mode[] modes, double clickSeconds,
        double clickHertz, double clickLevel, double detune, int sampleRate, GameRandom random)
    {
        var ringing = new DampedMode[modes.Length];
        int length = 0;
        for (int m = 0; m < modes.Length; m++)
        {
            Mode mode = modes[m];
            double hertz = mode.Hertz * (1 + detune * random.Bipolar());
            double modeLevel = mode.Level * random.Range(0.7, 1.0);
            ringing[m] = new DampedMode(sampleRate, hertz, mode.DecaySeconds, modeLevel);
            // Seven time constants take a mode below -60 dB.
            length = Math.Max(length, (int)(mode.DecaySeconds * 7 * sampleRate));
        }

        var clickBand = Biquad.BandPass(sampleRate, clickHertz, 0.9);
        int clickLength = Math.Max(1, (int)(clickSeconds * sampleRate));
        // The click's band-pass has rung out well within this.
        int clickRing = clickLength + sampleRate / 100;
        length = Math.Max(length, clickRing);

        for (int n = 0; n < length; n++)
        {
            int index = startSample + n;
            if ((uint)index >= (uint)target.Length) break;
            double sum = 0;
            for (int m = 0; m < ringing.Length; m++) sum += ringing[m].Next();
            if (n < clickRing)
            {
                double click = n < clickLength ? random.Bipolar() * (1 - n / (double)clickLength) : 0;
                sum += clickBand.Process(click) * clickLevel;
            }
            target[index] += (float)(sum * level);
        }
    }
}
