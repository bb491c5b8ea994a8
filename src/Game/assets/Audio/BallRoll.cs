using Oskerfell.Engine.Core;

namespace Oskerfell.Game.Assets.Audio;

/// <summary>
/// The rumble of the ball rolling down the boards, for looping while it is on the lane: a low
/// hollow roar, the hiss of the polished wood and a pulse from the finger holes going round.
/// </summary>
internal static class BallRoll
{
    private const double LoopSeconds = 3.0;
    private const double SeamSeconds = 0.3;

    // A 0.218 m ball at a brisk 5.5 m/s turns eight times a second; a whole number of turns in
    // the loop keeps the pulse in step across the join.
    private const double TurnsPerSecond = 8;

    public static float[] Create()
    {
        int rate = GameSounds.SampleRate;
        int loopLength = (int)(LoopSeconds * rate);
        var source = new float[loopLength + (int)(SeamSeconds * rate)];
        var random = new GameRandom(0x0B11_0001);

        var rumbleLow1 = Biquad.LowPass(rate, 170, 0.7071);
        var rumbleLow2 = Biquad.LowPass(rate, 170, 0.7071);
        var hollow = Biquad.BandPass(rate, 105, 3);
        var deck = Biquad.BandPass(rate, 58, 6);
        var woodHiss = Biquad.BandPass(rate, 900, 0.8);
        var hissSoftener = new OnePole(rate, 2500);
        // A slow, random swell of about 12 % so the roar is not a steady machine hum; noise
        // smoothed this far keeps a spread of only about 0.006, hence the large scale.
        var swell = new OnePole(rate, 1.5);

        // Settle the filters before the first kept sample so the loop does not open on their start-up.
        int settle = rate / 2;
        for (int n = -settle; n < source.Length; n++)
        {
            double seconds = n / (double)rate;
            double turn = 2 * Math.PI * TurnsPerSecond * seconds;
            double pulse = 1 + 0.22 * Math.Sin(turn) + 0.08 * Math.Sin(2 * turn + 1.3);
            double wander = 1 + 20 * swell.Process(random.Bipolar());

            double noise = random.Bipolar();
            double rumble = rumbleLow2.Process(rumbleLow1.Process(noise));
            double body = 1.6 * rumble + 0.9 * hollow.Process(noise) + 0.6 * deck.Process(noise);
            double hiss = hissSoftener.Process(woodHiss.Process(random.Bipolar())) * 0.05;
            if (n >= 0) source[n] = (float)((body * pulse + hiss) * wander);
        }

        float[] loop = LoopSeam.Crossfade(source, loopLength);
        ClipMastering.FinishLoop(loop, 0.8);
        return loop;
    }
}
