namespace Oskerfell.Engine.Sound;

/// <summary>
/// A mono PCM sound held in memory; samples are in the range -1 to 1. A clip can be made ahead of its
/// samples: its length is known at once (so voices play for the right time with no sound device), and
/// the samples are made on first read, once, on whichever thread reads first.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> _samples;
    private int _prepareRequested;

    public AudioClip(string name, int sampleRate, float[] samples)
        : this(name, sampleRate, samples.Length, () => samples)
    {
        _ = Samples;
    }

    /// <param name="sampleCount">How many samples <paramref name="synthesise"/> makes; a different count is refused when it runs.</param>
    public AudioClip(string name, int sampleRate, int sampleCount, Func<float[]> synthesise)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        Name = name;
        SampleRate = sampleRate;
        SampleCount = sampleCount;
        _samples = new Lazy<float[]>(() =>
        {
            var samples = synthesise();
            if (samples.Length != sampleCount)
                throw new InvalidOperationException($"Sound {name} was declared with {sampleCount} samples but made {samples.Length}.");
            return samples;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    public int SampleCount { get; }

    /// <summary>The samples, made now if they have not been yet.</summary>
    public float[] Samples => _samples.Value;

    /// <summary>Whether the samples have been made, so reading them costs nothing.</summary>
    public bool IsReady => _samples.IsValueCreated;

    /// <summary>Length in seconds.</summary>
    public double Length => (double)SampleCount / SampleRate;

    /// <summary>Starts making the samples on a worker thread, once; for threads that must not wait (the audio thread).</summary>
    public void PrepareInBackground()
    {
        if (IsReady || Interlocked.Exchange(ref _prepareRequested, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static clip =>
        {
            try
            {
                _ = clip.Samples;
            }
            catch (Exception ex)
            {
                Log.Log.Exception(ex);
            }
        }, this, preferLocal: false);
    }
}
