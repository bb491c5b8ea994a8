using Oskerfell.Engine.Core;

namespace Oskerfell.Game.Assets.Audio;

/// <summary>
/// Hands clapping: each clapper keeps a rate of their own with a little unsteadiness, and
/// every clap is a short burst of noise coloured by the hollow of that person's hands.
/// </summary>
internal static class Clapping
{
    private const double ClapSeconds = 0.03;

    /// <summary>Adds <paramref name="clappers"/> people clapping between two moments.</summary>
    /// <param name="startSeconds">when the first claps come; each clapper joins within a fifth of a second</param>
    /// <param name="endSeconds">when the last clapper stops; they drop out over the final second</param>
    /// <param name="level">loudness of one clap</param>
    public static void Add(float[] target, int clappers, double startSeconds, double endSeconds, double level, int rate, GameRandom random)
    {
        for (int c = 0; c < clappers; c++)
        {
            double hands = random.Range(700.0, 2300.0);
            double cupping = random.Range(1.2, 3);
            double interval = 1 / random.Range(3.6, 5.6);
            double stop = endSeconds - random.Range(0, Math.Min(1, endSeconds - startSeconds));
            double seconds = startSeconds + random.Range(0, 0.2);
            while (seconds < stop)
            {
                // Claps soften as a clapper tires towards the end.
                double tire = 1 - 0.6 * (seconds - startSeconds) / (endSeconds - startSeconds);
                AddClap(target, (int)(seconds * rate), level * tire * random.Range(0.6, 1), hands, cupping, rate, random);
                seconds += interval * random.Range(0.9, 1.1);
            }
        }
    }

    private static void AddClap(float[] target, int start, double level, double hands, double cupping, int rate, GameRandom random)
    {
        var hollow = Biquad.BandPass(rate, hands * random.Range(0.92, 1.08), cupping);
        var air = new OnePole(rate, 6000);
        int length = (int)(ClapSeconds * rate);
        double decay = Math.Exp(-1 / (0.004 * rate));
        double envelope = 1;
        for (int n = 0; n < length; n++)
        {
            int index = start + n;
            if ((uint)index >= (uint)target.Length) return;
            double noise = random.Bipolar() * envelope;
            target[index] += (float)((hollow.Process(noise) * 2.2 + air.Process(noise) * 0.5) * level);
            envelope *= decay;
        }
    }
}
