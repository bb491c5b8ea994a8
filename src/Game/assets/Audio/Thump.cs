namespace Oskerfell.Game.Assets.Audio;

/// <summary>
/// The body blow of something heavy: a low sine whose pitch drops fast as the energy drains,
/// the heart of the ball's landing and of the kick drum.
/// </summary>
internal static class Thump
{
    /// <param name="startHertz">pitch at the moment of the blow</param>
    /// <param name="endHertz">pitch it settles to</param>
    /// <param name="sweepSeconds">how quickly the pitch falls (time constant)</param>
    /// <param name="decaySeconds">how quickly the level falls (time constant)</param>
    public static void Add(float[] target, int startSample, double level, double startHertz, double endHertz,
        double sweepSeconds, double decaySeconds, int rate)
    {
        double phase = 0, sweep = 1, envelope = level;
        double sweepStep = Math.Exp(-1 / (sweepSeconds * rate));
        double decayStep = Math.Exp(-1 / (decaySeconds * rate));
        int length = Math.Min(target.Length - startSample, (int)(decaySeconds * 7 * rate));
        for (int n = 0; n < length; n++)
        {
            target[startSample + n] += (float)(envelope * WaveTable.Sine.Sample(phase));
            phase += (endHertz + (startHertz - endHertz) * sweep) / rate;
            sweep *= sweepStep;
            envelope *= decayStep;
        }
    }
}
