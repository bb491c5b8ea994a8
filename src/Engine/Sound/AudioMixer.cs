using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Sound;

/// <summary>
/// The engine's list of sounding voices. On the main thread it starts and stops voices and moves their
/// play heads on with game time each frame, so whether a sound is playing is known with no sound device.
/// A backend with real output calls <see cref="Mix"/> from its audio thread to pull the mixed sound.
/// <para>
/// Voices are capped in total and per clip, so a burst of the same effect (ten pins knocked at once)
/// cannot pile up into distortion; the oldest effect makes way. Stopped voices fade out over a few
/// milliseconds instead of clicking, and the mix passes a soft limiter.
/// </para>
/// </summary>
public sealed class AudioMixer : IFrameSystem
{
    /// <summary>Length of the fade a stopped, paused or re-levelled voice glides through, in seconds.</summary>
    public const float FadeSeconds = 0.005f;

    /// <summary>How far the output may run from the engine's play head before it jumps back into step, in seconds.</summary>
    private const double ResyncSeconds = 0.25;

    /// <summary>Level above which the limiter starts to round peaks off.</summary>
    private const float LimiterKnee = 0.9f;

    private readonly object _gate = new();
    private readonly Clock _clock;
    private readonly List<AudioVoice> _voices = new();
    private readonly List<RenderVoice> _rendering = new(64);
    private readonly Stack<RenderVoice> _renderPool = new();
    private float _masterVolume = 1f;
    private bool _gameTimeStopped;

    private AudioMixer(Clock clock) => _clock = clock;

    /// <summary>The host's mixer, made on first use.</summary>
    public static AudioMixer Of(GameHost host) => host.GetOrAddService(static h => new AudioMixer(h.Clock));

    /// <summary>Gain of the whole mix, 0 to 1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            if (float.IsNaN(value)) return;
            lock (_gate) _masterVolume = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Most voices sounding at once.</summary>
    public int MaxVoices { get; set; } = 32;

    /// <summary>Most voices of one clip sounding at once.</summary>
    public int MaxVoicesPerClip { get; set; } = 4;

    /// <summary>Voices playing or paused, oldest first (which is how voices are chosen to make way). Main thread only.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>Starts a voice; when voices run short the oldest effect (then the oldest non-looping sound) is stopped to make room.</summary>
    /// <param name="volume">Gain 0 to 1.</param>
    /// <param name="pan">-1 left to 1 right.</param>
    /// <param name="startSeconds">Where in the clip to begin.</param>
    /// <param name="followsRealTime">Plays on in real time while game time stands still.</param>
    public AudioVoice Start(AudioClip clip, float volume, float pan, bool loop, bool oneShot, double startSeconds = 0, bool followsRealTime = false)
    {
        var voice = new AudioVoice(clip, loop, Gain(volume), Math.Clamp(pan, -1f, 1f), oneShot, _clock.FrameCount)
        {
            Position = Math.Clamp(startSeconds, 0, clip.Length),
            FollowsRealTime = followsRealTime,
        };
        lock (_gate)
        {
            MakeRoom(clip);
            _voices.Add(voice);
        }
        return voice;
    }

    private void MakeRoom(AudioClip clip)
    {
        var sameClip = 0;
        foreach (var v in _voices)
            if (v.IsActive && v.Clip == clip) sameClip++;
        if (sameClip >= Math.Max(1, MaxVoicesPerClip)) StopUnlocked(Oldest(clip, v => true));
        if (ActiveCount() >= Math.Max(1, MaxVoices))
            StopUnlocked(Oldest(null, v => v.IsOneShot) ?? Oldest(null, v => !v.Loop) ?? Oldest(null, v => true));
    }

    private int ActiveCount()
    {
        var count = 0;
        foreach (var v in _voices)
            if (v.IsActive) count++;
        return count;
    }

    private AudioVoice? Oldest(AudioClip? clip, Func<AudioVoice, bool> test)
    {
        foreach (var v in _voices)
            if (v.IsActive && (clip is null || v.Clip == clip) && test(v)) return v;
        return null;
    }

    /// <summary>Stops the voice; the output fades it out.</summary>
    public void Stop(AudioVoice voice)
    {
        lock (_gate) StopUnlocked(voice);
    }

    private static void StopUnlocked(AudioVoice? voice)
    {
        if (voice is not null) voice.IsActive = false;
    }

    public void SetPaused(AudioVoice voice, bool paused)
    {
        lock (_gate) voice.IsPaused = paused;
    }

    /// <summary>Sets the voice's gain, 0 to 1.</summary>
    public void SetVolume(AudioVoice voice, float volume)
    {
        lock (_gate) voice.Volume = Gain(volume);
    }

    public void SetPan(AudioVoice voice, float pan)
    {
        lock (_gate) voice.Pan = Math.Clamp(float.IsNaN(pan) ? 0 : pan, -1f, 1f);
    }

    public void SetLoop(AudioVoice voice, bool loop)
    {
        lock (_gate) voice.Loop = loop;
    }

    /// <summary>Moves the play head to <paramref name="seconds"/> into the clip.</summary>
    public void Seek(AudioVoice voice, double seconds)
    {
        lock (_gate)
        {
            voice.Position = Math.Clamp(double.IsNaN(seconds) ? 0 : seconds, 0, voice.Clip.Length);
            voice.SeekCount++;
        }
    }

    private static float Gain(float volume) => float.IsNaN(volume) ? 0 : Math.Clamp(volume, 0f, 1f);

    /// <summary>Moves every play head on by the frame's game time (real time for voices that follow it) and lets finished voices go.</summary>
    public void FrameUpdate(float deltaSeconds)
    {
        var frame = _clock.FrameCount;
        var realSeconds = _clock.UnscaledDeltaTime;
        lock (_gate)
        {
            _gameTimeStopped = _clock.TimeScale == 0;
            foreach (var v in _voices)
            {
                if (!v.IsActive || v.IsPaused || v.StartFrame == frame) continue;
                var length = v.Clip.Length;
                v.Position += v.FollowsRealTime ? realSeconds : deltaSeconds;
                if (v.Position < length) continue;
                if (v.Loop && length > 0) v.Position %= length;
                else
                {
                    v.Position = length;
                    v.IsActive = false;
                    v.EndedNaturally = true;
                }
            }
            _voices.RemoveAll(static v => !v.IsActive);
        }
    }

    /// <summary>
    /// Writes the next stretch of the mix into <paramref name="stereoOut"/> as interleaved left/right samples
    /// at <paramref name="sampleRate"/>. Called from the audio thread; it holds the mixer's lock only to
    /// pick up changes, never while mixing.
    /// </summary>
    public void Mix(Span<float> stereoOut, int sampleRate)
    {
        stereoOut.Clear();
        if (sampleRate <= 0) return;
        lock (_gate) TakeUpChanges(sampleRate);

        var frames = stereoOut.Length / 2;
        var glide = 1f / Math.Max(1f, FadeSeconds * sampleRate);
        for (var i = _rendering.Count - 1; i >= 0; i--)
        {
            var r = _rendering[i];
            if (Render(r, stereoOut, frames, sampleRate, glide)) continue;
            _rendering[i] = _rendering[^1];
            _rendering.RemoveAt(_rendering.Count - 1);
            r.Voice = null!;
            _renderPool.Push(r);
        }
        for (var i = 0; i < stereoOut.Length; i++) stereoOut[i] = Limit(stereoOut[i]);
    }

    private void TakeUpChanges(int sampleRate)
    {
        foreach (var v in _voices)
        {
            if (v.Rendering || !v.IsActive) continue;
            // A clip still being made joins the mix once it is ready, in step with its play head.
            if (!v.Clip.IsReady)
            {
                v.Clip.PrepareInBackground();
                continue;
            }
            v.Rendering = true;
            var r = _renderPool.Count > 0 ? _renderPool.Pop() : new RenderVoice();
            r.Voice = v;
            r.SeekCount = v.SeekCount;
            r.ReadPosition = v.Position * v.Clip.SampleRate;
            r.TargetGain = 0;
            r.Gain = v.Position == 0 && !v.IsPaused && !(_gameTimeStopped && !v.FollowsRealTime) ? v.Volume * _masterVolume : 0;
            _rendering.Add(r);
        }
        foreach (var r in _rendering)
        {
            var v = r.Voice;
            var rate = v.Clip.SampleRate;
            r.Loop = v.Loop;
            // While game time stands still its sounds hold where they are, instead of running on and jumping back.
            var held = v.IsPaused || (_gameTimeStopped && !v.FollowsRealTime);
            r.Paused = held;
            var angle = (v.Pan + 1) * MathF.PI / 4;
            r.Left = MathF.Cos(angle);
            r.Right = MathF.Sin(angle);
            r.Stopping = !v.IsActive && !v.EndedNaturally;
            if (!v.IsActive)
            {
                if (r.Stopping) r.TargetGain = 0;
                continue;
            }
            r.TargetGain = held ? 0 : v.Volume * _masterVolume;
            var engineSample = v.Position * rate;
            var drift = Math.Abs(r.ReadPosition - engineSample);
            if (v.Loop && v.Clip.SampleCount > 0) drift = Math.Min(drift, v.Clip.SampleCount - drift);
            if (r.SeekCount != v.SeekCount || drift > ResyncSeconds * rate)
            {
                r.SeekCount = v.SeekCount;
                r.ReadPosition = engineSample;
            }
        }
    }

    /// <summary>Adds one voice into the mix; false once it has nothing more to give.</summary>
    private static bool Render(RenderVoice r, Span<float> output, int frames, int sampleRate, float glide)
    {
        var samples = r.Voice.Clip.Samples;
        var count = samples.Length;
        if (count == 0) return false;
        var step = (double)r.Voice.Clip.SampleRate / sampleRate;
        for (var f = 0; f < frames; f++)
        {
            if (r.Gain < r.TargetGain) r.Gain = Math.Min(r.TargetGain, r.Gain + glide);
            else if (r.Gain > r.TargetGain) r.Gain = Math.Max(r.TargetGain, r.Gain - glide);
            if (r.Gain <= 0)
            {
                if (r.Stopping) return false;
                if (r.Paused) continue;
            }
            if (r.ReadPosition >= count)
            {
                if (!r.Loop) return false;
                r.ReadPosition %= count;
            }
            var index = (int)r.ReadPosition;
            var frac = (float)(r.ReadPosition - index);
            var next = index + 1 < count ? samples[index + 1] : r.Loop ? samples[0] : 0f;
            var s = (samples[index] + (next - samples[index]) * frac) * r.Gain;
            output[2 * f] += s * r.Left;
            output[2 * f + 1] += s * r.Right;
            r.ReadPosition += step;
        }
        return !(r.Stopping && r.Gain <= 0);
    }

    /// <summary>Leaves quiet samples alone and rounds loud peaks off smoothly below full scale.</summary>
    private static float Limit(float x)
    {
        if (float.IsNaN(x)) return 0;
        var magnitude = MathF.Abs(x);
        if (magnitude <= LimiterKnee) return x;
        var headroom = 1f - LimiterKnee;
        return MathF.CopySign(LimiterKnee + headroom * MathF.Tanh((magnitude - LimiterKnee) / headroom), x);
    }
}
