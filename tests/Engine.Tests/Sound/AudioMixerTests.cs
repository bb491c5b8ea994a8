/*
 * Checks the samples that AudioMixer puts out and the play heads of its voices. The tests drive
 * two things by hand: _host.Tick moves the play heads, while Pull asks Mix for output. Clips of
 * constant level from AudioSourceTests.Tone let one sample show the loudness, and ramp clips have
 * a sample value equal to their time in seconds. Output is interleaved stereo, so frame f has its
 * left sample at 2f and its right one at 2f + 1.
 */
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Sound;

namespace Oskerfell.Engine.Tests.Sound;

public class AudioMixerTests
{
    private const int Rate = 8000;
    private readonly GameHost _host = new(new SteppedTime());
    private readonly AudioMixer _mixer;

    public AudioMixerTests()
    {
        _host.SetService(new Oskerfell.Engine.Log.Logger { WriteToConsole = false });
        _mixer = AudioMixer.Of(_host);
        _host.Tick(0);
    }

    /// <summary>
    /// Allocates two floats per frame. At 8000 frames per second, 400 frames are 50 ms of sound,
    /// and pulling them leaves the host's clock where it was.
    /// </summary>
    private float[] Pull(int frames)
    {
        var buffer = new float[frames * 2];
        _mixer.Mix(buffer, Rate);
        return buffer;
    }

    [Fact]
    public void A_voice_is_mixed_at_its_level_pan_and_the_master_volume()
    {
        var voice = _mixer.Start(AudioSourceTests.Tone("tone", 1, 0.5f, Rate), 1f, 0f, loop: false, oneShot: false);
        var centre = Pull(100);
        // Centre pan gives both sides the square root of one half, so a level of 0.5 comes out at
        // about 0.354 left and right.
        Assert.Equal(0.5f * MathF.Sqrt(0.5f), centre[100], 4);
        Assert.Equal(centre[100], centre[101], 4);

        _mixer.SetPan(voice, 1f);
        _mixer.MasterVolume = 0.5f;
        var right = Pull(400); // long enough for the glide to settle
        Assert.Equal(0f, right[^2], 3);
        Assert.Equal(0.25f, right[^1], 3);
    }

    [Fact]
    public void While_game_time_stands_still_its_sounds_hold_and_music_on_real_time_plays_on()
    {
        var effect = _mixer.Start(AudioSourceTests.Tone("effect", 2, 0.5f, Rate), 1f, 0f, loop: true, oneShot: false);
        var music = _mixer.Start(AudioSourceTests.Tone("music", 2, 0.5f, Rate), 1f, 0f, loop: true, oneShot: false, followsRealTime: true);
        _host.Tick(0.1f);
        Pull(100);
        _host.Clock.TimeScale = 0;
        var (effectAt, musicAt) = (effect.Position, music.Position);
        _host.Tick(0.5f);
        Pull(400); // long enough for the held voice to glide to silence
        var held = Pull(100);

        Assert.Equal(effectAt, effect.Position);
        // The music gains the whole 0.5 s tick, and the 500 frames pulled since then add nothing
        // to its position.
        Assert.Equal(musicAt + 0.5, music.Position, 3);
        // Only the music is heard: one voice's level, not two.
        Assert.Equal(0.5f * MathF.Sqrt(0.5f), held[100], 3);
    }

    [Fact]
    public void A_stopped_voice_fades_out_instead_of_clicking()
    {
        var voice = _mixer.Start(AudioSourceTests.Tone("tone", 1, 0.8f, Rate), 1f, 0f, loop: true, oneShot: false);
        Pull(100);
        _mixer.Stop(voice);
        var tail = Pull(200);

        var fadeFrames = (int)Math.Ceiling(AudioMixer.FadeSeconds * Rate);
        var biggestStep = 0f;
        // Compares neighbouring left samples. A straight fade from 0.8 would step by 0.8 /
        // fadeFrames and the limit allows half as much again, while a hard cut would show one step
        // of about 0.57.
        for (var f = 1; f < 200; f++) biggestStep = Math.Max(biggestStep, Math.Abs(tail[2 * f] - tail[2 * f - 2]));
        Assert.True(tail[0] > 0);
        Assert.True(biggestStep < 0.8f / fadeFrames * 1.5f);
        Assert.Equal(0f, tail[2 * (fadeFrames + 2)]);
        Assert.Equal(0f, Pull(10).Max());
    }

    [Fact]
    public void Many_loud_voices_never_go_past_full_scale()
    {
        // Twelve voices at about 0.707 per side would sum to about 8.5. Each has its own clip, so
        // the cap per clip does not thin them out, and the 0.9 check below rules out passing by
        // near silence.
        for (var i = 0; i < 12; i++)
            _mixer.Start(AudioSourceTests.Tone($"crowd{i}", 1, 1f, Rate), 1f, 0f, loop: false, oneShot: true);
        var mix = Pull(200);
        Assert.All(mix, s => Assert.InRange(s, -1f, 1f));
        Assert.True(mix.Max() > 0.9f);
    }

    [Fact]
    public void The_output_follows_the_engine_play_head_after_a_jump()
    {
        var ramp = new AudioClip("ramp", Rate, Enumerable.Range(0, Rate).Select(i => i / (float)Rate).ToArray());
        var voice = _mixer.Start(ramp, 1f, 1f, loop: false, oneShot: false);
        Pull(10);
        _mixer.Seek(voice, 0.75);
        var after = Pull(100);
        Assert.Equal(0.75f, after[^1], 1);
    }

    [Fact]
    public void A_clip_still_being_made_keeps_time_silently_then_joins_the_mix_in_step()
    {
        using var release = new ManualResetEventSlim();
        // The maker blocks until the test releases it, so the clip has a declared length but no
        // samples while its voice keeps time. A maker run inside Start would hang the test.
        var ramp = new AudioClip("slow ramp", Rate, Rate, () =>
        {
            release.Wait();
            return Enumerable.Range(0, Rate).Select(i => i / (float)Rate).ToArray();
        });
        var voice = _mixer.Start(ramp, 1f, 1f, loop: false, oneShot: false);

        Assert.Equal(1.0, ramp.Length);
        Assert.Equal(0f, Pull(100).Max());
        _host.Tick(0.5f);
        _host.Tick(0.25f);
        release.Set();
        SpinWait.SpinUntil(() => ramp.IsReady, TimeSpan.FromSeconds(10));

        Assert.True(voice.IsActive);
        var joined = Pull(400);
        // The two ticks put the play head at 0.75 s. The ramp is near 0.8 after 400 more frames,
        // which still matches at one decimal.
        Assert.Equal(0.75f, joined[^1], 1);
    }

    [Fact]
    public void A_clip_that_makes_another_length_than_it_declared_is_refused()
    {
        var clip = new AudioClip("short", Rate, 100, () => new float[99]);

        Assert.Equal(100, clip.SampleCount);
        Assert.Throws<InvalidOperationException>(() => clip.Samples);
    }

    [Fact]
    public void Mixing_on_another_thread_while_the_game_starts_and_stops_voices_is_safe()
    {
        var clip = AudioSourceTests.Tone("knock", 0.05, 0.5f, Rate);
        using var stop = new CancellationTokenSource();
        Exception? failure = null;
        // An exception that escaped this thread would end the test process, so it is kept in
        // failure and checked after Join, when the thread can no longer write it.
        var audioThread = new Thread(() =>
        {
            var buffer = new float[256];
            try
            {
                while (!stop.IsCancellationRequested) _mixer.Mix(buffer, Rate);
            }
            catch (Exception ex)
            {
                failure = ex;
            }
        });
        audioThread.Start();
        for (var i = 0; i < 2000; i++)
        {
            var voice = _mixer.Start(clip, 1f, (i % 3) - 1, loop: i % 5 == 0, oneShot: i % 2 == 0);
            if (i % 7 == 0) _mixer.Stop(voice);
            if (i % 11 == 0) _mixer.SetPaused(voice, true);
            _host.Tick(0.01f);
        }
        stop.Cancel();
        audioThread.Join();
        Assert.Null(failure);
    }
}
