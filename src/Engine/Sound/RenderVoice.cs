namespace Oskerfell.Engine.Sound;

/// <summary>The output side's copy of a voice: its own read position in samples and a gain that glides, owned by the audio thread.</summary>
internal sealed class RenderVoice
{
    public AudioVoice Voice = null!;
    public double ReadPosition;
    public float Gain;
    public float TargetGain;
    public float Left;
    public float Right;
    public bool Loop;
    public bool Paused;
    public bool Stopping;
    public int SeekCount;
}
