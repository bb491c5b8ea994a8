/*
 * Checks the game's sound clips by measuring their samples: level, length, silence at the ends of
 * one-shots, and smooth joins in loops. Most tests run once per clip name, with the names taken
 * from GameSounds and split into loops and one-shots by the list below. The rest cover repeatable
 * rendering, sharing between threads and unknown names.
 */
using Oskerfell.Engine.Sound;
using Oskerfell.Game.Assets.Audio;

namespace Oskerfell.Game.Tests.Audio;

public class GameSoundsTests
{
    /// <summary>
    /// Names missing from this list are tested as one-shots, so a new loop must be added here or it
    /// will be required to start and end in silence.
    /// </summary>
    private static readonly string[] Loops = ["BallRoll", "MusicLoop"];

    public static TheoryData<string> AllNames => new(GameSounds.Names);

    public static TheoryData<string> OneShotNames => new(GameSounds.Names.Except(Loops));

    public static TheoryData<string> LoopNames => new(Loops);

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EveryClipIsCleanAudio(string name)
    {
        AudioClip clip = GameSounds.Get(name);

        Assert.Equal(name, clip.Name);
        Assert.Equal(GameSounds.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, 0.2, 60);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        // The peak must be loud enough to hear yet stay below full scale at 1. The mean near zero
        // below rules out a constant offset, which would click when the clip starts or stops.
        Assert.InRange(clip.Samples.Max(s => Math.Abs(s)), 0.3f, 0.95f);
        double mean = clip.Samples.Average(s => (double)s);
        Assert.InRange(mean, -1e-3, 1e-3);
    }

    [Theory]
    [MemberData(nameof(OneShotNames))]
    public void OneShotsStartAndEndInSilence(string name)
    {
        float[] samples = GameSounds.Get(name).Samples;

        Assert.InRange(samples[0], -1e-3f, 1e-3f);
        Assert.InRange(samples[^1], -1e-3f, 1e-3f);
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void LoopsJoinWithoutAJump(string name)
    {
        float[] samples = GameSounds.Get(name).Samples;
        double squares = 0;
        for (int i = 1; i < samples.Length; i++) squares += Math.Pow(samples[i] - samples[i - 1], 2);
        // The root mean square of the steps between neighbouring samples. With a typical step of
        // 0.01, the step from the last sample back to the first may be at most 0.04.
        double typicalStep = Math.Sqrt(squares / (samples.Length - 1));

        double joinStep = Math.Abs(samples[0] - samples[^1]);

        Assert.True(joinStep <= 4 * typicalStep, $"join step {joinStep:F4} against a typical step of {typicalStep:F4}");
        // A loop that opened on silence or a fade would thump at every join even without a jump.
        Assert.True(Rms(samples, 0, 2205) > 0.25 * Rms(samples, 0, samples.Length), "the loop's opening is much quieter than the loop");
    }

    [Fact]
    public void MusicLoopsOnABarBoundary()
    {
        // A bar lasts two seconds here. The loop must be a whole number of bars or the beat would
        // slip at each repeat; 30 to 60 seconds means 15 to 30 bars.
        const int samplesPerBar = GameSounds.SampleRate * 2;

        int length = GameSounds.MusicLoop.Samples.Length;

        Assert.Equal(0, length % samplesPerBar);
        Assert.InRange(length / (double)GameSounds.SampleRate, 30, 60);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void RenderingAgainGivesTheSameSamples(string name)
    {
        AudioClip first = GameSounds.Get(name);

        // Rendering must be deterministic: noise drawn from an unseeded random source would fail
        // here.
        AudioClip again = GameSounds.Render(name);

        Assert.Equal(first.Samples, again.Samples);
    }

    [Fact]
    public async Task ReadersOnManyThreadsShareOneClip()
    {
        var seen = new AudioClip[16];

        // Not awaited yet, so the reads below can overlap the loading. Each iteration writes only
        // its own slot, so the array needs no lock.
        Task loading = GameSounds.LoadAllAsync();
        Parallel.For(0, seen.Length, i => seen[i] = GameSounds.Get("Knock"));
        await loading;

        Assert.All(seen, clip => Assert.Same(GameSounds.Knock, clip));
    }

    [Fact]
    public void AnUnknownNameIsRefused() =>
        Assert.Throws<ArgumentException>(() => GameSounds.Get("Kazoo"));

    /// <summary>
    /// Needs a count above zero and a range inside the array. Squares are summed in double to limit
    /// rounding over long clips.
    /// </summary>
    private static double Rms(float[] samples, int start, int count)
    {
        double sum = 0;
        for (int i = start; i < start + count; i++) sum += samples[i] * (double)samples[i];
        return Math.Sqrt(sum / count);
    }
}
