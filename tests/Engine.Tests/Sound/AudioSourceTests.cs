/*
 * Checks how an AudioSource starts, holds and ends its sounds on game time, and what the mixer's
 * voices show as a result. The constructor gives the shared source its first frame with a tick of
 * zero length, so a test can play at once with no time passed. Tests then move time with Run or
 * _host.Tick and compare IsPlaying and Time with the voices listed by AudioMixer.
 */
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Sound;

namespace Oskerfell.Engine.Tests.Sound;

public class AudioSourceTests
{
    private readonly GameHost _host = new(new SteppedTime());
    private readonly AudioSource _source;

    public AudioSourceTests()
    {
        _host.SetService(new Oskerfell.Engine.Log.Logger { WriteToConsole = false });
        _source = _host.CreateObject("Pin").Add<AudioSource>();
        _host.Tick(0);
    }

    /// <summary>A clip of constant level, so mixed output is easy to predict.</summary>
    internal static AudioClip Tone(string name, double seconds, float level = 0.5f, int rate = 8000) =>
        new(name, rate, Enumerable.Repeat(level, (int)(seconds * rate)).ToArray());

    private void Run(double seconds, float dt)
    {
        // The small tolerance absorbs rounding in the summed steps, which could otherwise add a
        // tick. Time is covered in whole steps and may overshoot: 3.05 s in steps of 0.35 takes 9
        // ticks, or 3.15 s.
        for (var t = 0.0; t < seconds - 1e-6; t += dt) _host.Tick(dt);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.35f)]
    [InlineData(2f)]
    public void A_clip_plays_for_its_length_on_game_time_and_a_looping_one_keeps_going(float dt)
    {
        _source.Clip = Tone("groan", 1.0);
        _source.Play();
        Assert.True(_source.IsPlaying);
        var frames = 0;
        // The limit of 100 frames ends the loop if the sound fails to stop.
        while (_source.IsPlaying && frames < 100)
        {
            _host.Tick(dt);
            frames++;
        }
        // A clip of 1 s ends in the first frame that reaches its length: 10 frames at 0.1, 3 at
        // 0.35 and 1 at 2.
        Assert.Equal((int)Math.Ceiling(1.0 / dt - 1e-6), frames);

        _source.Loop = true;
        _source.Play();
        Run(3.05, dt);
        Assert.True(_source.IsPlaying);
        Assert.InRange(_source.Time, 0, 1);
    }

    [Fact]
    public void Sounds_started_in_a_frame_or_on_load_begin_their_play_head_from_that_frame()
    {
        var starter = _host.CreateObject("Ball").Add<StartsOnFirstFrame>(s => s.Clip = Tone("hit", 0.3));
        _host.Tick(0.5f);
        // The clip lasts 0.3 s and the tick 0.5 s, so it still plays because the frame that
        // started it does not count against it. The next tick ends it.
        Assert.True(starter.GetComponent<AudioSource>()!.IsPlaying);
        _host.Tick(0.5f);
        Assert.False(starter.GetComponent<AudioSource>()!.IsPlaying);

        var music = _host.CreateObject("MusicPlayer").Add<AudioSource>(s =>
        {
            s.Clip = Tone("music", 60);
            s.PlayOnLoad = true;
        });
        Assert.False(music.IsPlaying); // waits for its first frame
        _host.Tick(0.1f);
        Assert.True(music.IsPlaying);
    }

    private sealed class StartsOnFirstFrame : Component
    {
        /// <summary>
        /// Set by the configure callback of Add, before the tick that runs OnFirstFrame.
        /// </summary>
        public AudioClip Clip = null!;

        protected override void OnFirstFrame()
        {
            var source = SceneObject.Add<AudioSource>();
            source.Clip = Clip;
            source.Play();
        }
    }

    [Fact]
    public void Pause_mute_volume_and_stop_act_on_the_play_head_and_the_mixer()
    {
        var mixer = AudioMixer.Of(_host);
        _source.Clip = Tone("music", 10);
        _source.Volume = 1.7f;
        Assert.Equal(1f, _source.Volume);
        _source.Play();
        Run(1, 0.25f);
        _source.Pause();
        Assert.False(_source.IsPlaying);
        Run(1, 0.25f);
        Assert.Equal(1, _source.Time, 3);
        _source.Resume();
        _source.Mute = true;
        Run(1, 0.25f);
        Assert.True(_source.IsPlaying); // muted sound keeps running
        Assert.Equal(2, _source.Time, 3);
        Assert.Equal(0f, mixer.Voices.Single().Volume);
        _source.Mute = false;
        _source.Volume = 0.3f;
        // A new volume reaches the running voice at once, with no tick between.
        Assert.Equal(0.3f, mixer.Voices.Single().Volume);

        _source.Enabled = false;
        _host.Tick(0.1f);
        Assert.False(_source.IsPlaying);
        Assert.Empty(mixer.Voices);

        _source.PlayOnLoad = true;
        // With PlayOnLoad set, enabling a source that has had its first frame starts it without
        // waiting for a tick.
        _source.Enabled = true;
        Assert.True(_source.IsPlaying);
        _source.Clip = Tone("other", 1);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_up_to_their_caps_and_count_as_playing()
    {
        var mixer = AudioMixer.Of(_host);
        var knock = Tone("knock", 0.5);
        _source.MaxOneShotVoices = 3;
        for (var i = 0; i < 5; i++) _source.PlayOneShot(knock, 0.5f);
        Assert.True(_source.IsPlaying);
        // Counts active voices, because the list may still hold voices that have ended until a
        // later tick.
        Assert.Equal(3, mixer.Voices.Count(v => v.IsActive));
        Assert.All(mixer.Voices.Where(v => v.IsActive), v => Assert.Equal(0.5f, v.Volume));

        var pins = Enumerable.Range(0, 10).Select(i => _host.CreateObject($"Pin{i}").Add<AudioSource>()).ToList();
        // Gives the new pins their first frame. The three earlier knocks last 0.5 s, so they are
        // still sounding and count towards the cap per clip, which spans sources.
        _host.Tick(0.1f);
        foreach (var pin in pins) pin.PlayOneShot(knock);
        Assert.Equal(mixer.MaxVoicesPerClip, mixer.Voices.Count(v => v.IsActive && v.Clip == knock));
        Assert.True(pins[^1].IsPlaying);
        Assert.False(pins[0].IsPlaying); // the oldest made way

        Run(0.6, 0.1f);
        Assert.False(_source.IsPlaying);
        Assert.Empty(mixer.Voices);
    }
}
