namespace Oskerfell.Game.Assets.Audio;

/// <summary>
/// The last steps every clip takes before the game gets it: no DC, edges that start and end at
/// silence (one-shots) and a fixed peak level so the clips sit together in the mix.
/// </summary>
internal static class ClipMastering
{
    private const double RumbleCutHertz = 20;

    /// <summary>
    /// Cuts sub-audible rumble, fades the edges to exact silence, takes out whatever mean is
    /// left and scales the peak to <paramref name="peak"/>.
    /// </summary>
    public static void FinishOneShot(float[] samples, int sampleRate, double fadeInSeconds, double fadeOutSeconds, double peak)
    {
        var rumbleCut = Biquad.HighPass(sampleRate, RumbleCutHertz, 0.7071);
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)rumbleCut.Process(samples[i]);

        var window = new float[samples.Length];
        int fadeIn = Math.Max(1, (int)(fadeInSeconds * sampleRate));
        int fadeOut = Math.Max(1, (int)(fadeOutSeconds * sampleRate));
        for (int i = 0; i < samples.Length; i++)
        {
            double w = 1;
            if (i < fadeIn) w = Math.Min(w, Ease.InOut(i / (double)fadeIn));
            int fromEnd = samples.Length - 1 - i;
            if (fromEnd < fadeOut) w = Math.Min(w, Ease.InOut(fromEnd / (double)fadeOut));
            window[i] = (float)w;
            samples[i] *= (float)w;
        }

        // Removing the mean in the window's shape keeps the silent edges silent.
        double sum = 0, windowSum = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            sum += samples[i];
            windowSum += window[i];
        }
        if (windowSum > 0)
        {
            double offset = sum / windowSum;
            for (int i = 0; i < samples.Length; i++) samples[i] -= (float)(offset * window[i]);
        }

        Normalise(samples, peak);
    }

    /// <summary>Takes out the mean and scales the peak to <paramref name="peak"/>; both keep a loop's join intact.</summary>
    public static void FinishLoop(float[] samples, double peak)
    {
        double sum = 0;
        foreach (float s in samples) sum += s;
        float mean = (float)(sum / samples.Length);
        for (int i = 0; i < samples.Length; i++) samples[i] -= mean;
        Normalise(samples, peak);
    }

    private static void Normalise(float[] samples, double peak)
    {
        float loudest = 0;
        foreach (float s in samples) loudest = Math.Max(loudest, Math.Abs(s));
        if (loudest == 0) return;
        float scale = (float)(peak / loudest);
        for (int i = 0; i < samples.Length; i++) samples[i] *= scale;
    }
}
