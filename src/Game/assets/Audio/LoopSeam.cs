namespace Oskerfell.Game.Assets.Audio;

/// <summary>
/// Ways of making a clip repeat without a seam: the sample after the last is the first, and
/// what rings across the join is heard at the start, as it would be on the second time round.
/// </summary>
internal static class LoopSeam
{
    /// <summary>
    /// For steady textures: renders past the loop point by a fade's length and blends that
    /// overhang into the opening with equal power, so the join is ordinary texture.
    /// </summary>
    /// <param name="source">at least <paramref name="loopLength"/> samples plus the fade</param>
    public static float[] Crossfade(float[] source, int loopLength)
    {
        int fade = source.Length - loopLength;
        if (fade <= 0 || fade > loopLength) throw new ArgumentException("The overhang must be between 1 sample and one loop long.", nameof(source));
        var loop = new float[loopLength];
        Array.Copy(source, loop, loopLength);
        for (int i = 0; i < fade; i++)
        {
            double t = (i + 0.5) / fade * Math.PI / 2;
            loop[i] = (float)(source[i] * Math.Sin(t) + source[loopLength + i] * Math.Cos(t));
        }
        return loop;
    }

    /// <summary>
    /// For music: the tails of notes that ring on after the loop point are laid over the
    /// opening, where they belong when the track goes round again.
    /// </summary>
    public static float[] FoldTail(float[] source, int loopLength)
    {
        var loop = new float[loopLength];
        for (int i = 0; i < source.Length; i++) loop[i % loopLength] += source[i];
        return loop;
    }

    /// <summary>
    /// Adds an effect's output as if the loop had been playing forever: the effect first hears
    /// the loop's last <paramref name="settleSeconds"/>, so the opening carries the end's tail.
    /// </summary>
    /// <param name="settleSeconds">longer than the effect takes to die away</param>
    /// <param name="wet">level of the effect's output mixed in</param>
    public static void AddEffectCircular(float[] loop, IAudioEffect effect, int sampleRate, double settleSeconds, double wet)
    {
        int settle = Math.Min(loop.Length, (int)(settleSeconds * sampleRate));
        for (int i = loop.Length - settle; i < loop.Length; i++) effect.Process(loop[i]);
        var output = new float[loop.Length];
        for (int i = 0; i < loop.Length; i++) output[i] = (float)(effect.Process(loop[i]) * wet);
        for (int i = 0; i < loop.Length; i++) loop[i] += output[i];
    }
}
