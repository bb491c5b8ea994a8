using Oskerfell.Engine.Core;

namespace Oskerfell.Game.Assets.Audio;

/// <summary>A spectator's whistle through the fingers: a near-pure gliding tone with breath around it.</summary>
internal static class Whistle
{
    /// <summary>Adds a whistle whose pitch (hertz) and loudness follow the curves; it lasts until the loudness curve ends.</summary>
    public static void Add(float[] target, int startSample, Curve pitch, Curve loudness, double level, int rate, GameRandom random)
    {
        int length = (int)(loudness.End * rate);
        var breath = new Biquad();
        var flutter = new OnePole(rate, 12);
        double phase = 0;
        for (int n = 0; n < length; n++)
        {
            int index = startSample + n;
            if ((uint)index >= (uint)target.Length) return;
            double seconds = n / (double)rate;
            double hertz = pitch.At(seconds) * (1 + 0.02 * flutter.Process(random.Bipolar()));
            if ((n & 63) == 0) breath.SetBandPass(rate, hertz, 6);
            phase += hertz / rate;
            double tone = Math.Sin(2 * Math.PI * phase) + 0.6 * breath.Process(random.Bipolar());
            target[index] += (float)(tone * loudness.At(seconds) * level);
        }
    }
}
