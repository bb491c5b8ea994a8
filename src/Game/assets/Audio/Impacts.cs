using Oskerfell.Engine.Core;

namespace Oskerfell.Game.Assets.Audio;

/// <summary>
/// The lane's wooden knocks: a pin struck and clattering, and the heavy ball landing on the boards.
/// </summary>
internal static class Impacts
{
    // A maple pin is a thick hard bottle: a short hollow "thock" under bright, quickly dying
    // overtones that make the clack.
    private static readonly Mode[] PinModes =
    [
        new(430, 0.02, 0.5),
        new(1010, 0.035, 1.0),
        new(1730, 0.028, 0.8),
        new(2640, 0.022, 0.6),
        new(3930, 0.014, 0.4),
        new(5650, 0.009, 0.3),
        new(7800, 0.005, 0.2),
    ];

    // The lane is a deck of thick boards over a hollow: low, boomy and short.
    private static readonly Mode[] LaneModes =
    [
        new(92, 0.16, 0.9),
        new(178, 0.12, 1.0),
        new(315, 0.085, 0.75),
        new(530, 0.06, 0.5),
        new(880, 0.04, 0.35),
        new(1420, 0.025, 0.2),
    ];

    /// <summary>A pin knocked: the first sharp tock and the smaller knocks of its tumble, 0.45 s.</summary>
    public static float[] PinKnock()
    {
        int rate = GameSounds.SampleRate;
        var samples = new float[(int)(0.45 * rate)];
        var random = new GameRandom(0x6B0C_0001);
        (double Seconds, double Level)[] knocks = [(0.0, 1.0), (0.048, 0.42), (0.093, 0.3), (0.165, 0.17), (0.22, 0.09)];
        foreach ((double seconds, double level) in knocks)
        {
            StruckBody.Strike(samples, (int)(seconds * rate), level, PinModes, 0.0015, 3800, 2.5, 0.04, rate, random);
        }
        ClipMastering.FinishOneShot(samples, rate, 0.0005, 0.03, 0.9);
        return samples;
    }

    /// <summary>The ball's weight meeting the boards: a falling thump, the deck's boom and one small bounce, 0.65 s.</summary>
    public static float[] BallHit()
    {
        int rate = GameSounds.SampleRate;
        var samples = new float[(int)(0.65 * rate)];
        var random = new GameRandom(0x6B0C_0002);
        Thump.Add(samples, 0, 1.0, 150, 55, 0.03, 0.09, rate);
        StruckBody.Strike(samples, 0, 0.6, LaneModes, 0.003, 1800, 1.2, 0.03, rate, random);
        int bounce = (int)(0.075 * rate);
        Thump.Add(samples, bounce, 0.22, 150, 55, 0.03, 0.09, rate);
        StruckBody.Strike(samples, bounce, 0.15, LaneModes, 0.002, 2200, 1.0, 0.03, rate, random);
        ClipMastering.FinishOneShot(samples, rate, 0.0005, 0.06, 0.92);
        return samples;
    }
}
