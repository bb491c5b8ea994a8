namespace Oskerfell.Game.Assets.Audio;

/// <summary>Running an effect over a one-shot clip.</summary>
internal static class Effects
{
    /// <summary>Mixes the effect's output into the clip; leave silence at the end for its tail.</summary>
    /// <param name="wet">level of the effect's output mixed in</param>
    public static void AddWet(float[] samples, IAudioEffect effect, double wet)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] += (float)(effect.Process(samples[i]) * wet);
    }
}
