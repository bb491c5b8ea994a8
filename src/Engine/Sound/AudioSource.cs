using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Sound;

/// <summary>
/// A sound emitter on an object: one clip of its own that it plays, pauses, loops and stops, plus
/// overlapping one-shot effects. Its play head runs on game time in the engine's <see cref="AudioMixer"/>,
/// so <see cref="IsPlaying"/> is true for exactly as long as the sound lasts, with or without a speaker.
/// Disabling or destroying the emitter stops everything it plays.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<(AudioVoice Voice, float Scale)> _oneShots = new();
    private AudioVoice? _voice;
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pan;
    private bool _mute;
    private bool _loop;
    private double _startTime;

    /// <summary>The emitter's own clip; changing it stops the clip playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value) return;
            StopOwnVoice();
            _clip = value;
            _startTime = 0;
        }
    }

    /// <summary>Whether the own clip starts over when it ends; takes effect at once on a playing clip.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice is not null) Mixer.SetLoop(_voice, value);
        }
    }

    /// <summary>
    /// Plays its own clip on real time: it keeps going while the game is paused (music). Read when the
    /// clip starts.
    /// </summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>Gain from 0 to 1 for everything the emitter plays.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value)) return;
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyLevels();
        }
    }

    /// <summary>Silences the emitter while its sounds keep running on.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyLevels();
        }
    }

    /// <summary>-1 fully left, 0 centre, 1 fully right.</summary>
    public float Pan
    {
        get => _pan;
        set
        {
            _pan = Math.Clamp(float.IsNaN(value) ? 0 : value, -1f, 1f);
            if (_voice is not null) Mixer.SetPan(_voice, _pan);
            foreach (var (voice, _) in _oneShots) Mixer.SetPan(voice, _pan);
        }
    }

    /// <summary>
    /// Starts the own clip when the emitter first runs and whenever it is enabled again (background
    /// music). The first start waits for the first frame, so an emitter removed while its scene loads
    /// (a second music player) never makes a sound.
    /// </summary>
    public bool PlayOnLoad { get; set; }

    /// <summary>One-shots of this emitter sounding at once at most; the oldest makes way.</summary>
    public int MaxOneShotVoices { get; set; } = 4;

    /// <summary>True while the own clip plays (not paused) or any one-shot of the emitter still sounds. A muted emitter still plays.</summary>
    public bool IsPlaying
    {
        get
        {
            if (_voice is { IsActive: true, IsPaused: false }) return true;
            foreach (var (voice, _) in _oneShots)
                if (voice.IsActive && !voice.IsPaused) return true;
            return false;
        }
    }

    public bool IsPaused => _voice is { IsActive: true, IsPaused: true };

    /// <summary>Play head of the own clip in seconds; set it to jump, or to choose where the next <see cref="Play"/> begins.</summary>
    public double Time
    {
        get => _voice is { IsActive: true } voice ? voice.Position : _startTime;
        set
        {
            if (_voice is { IsActive: true } voice) Mixer.Seek(voice, value);
            else _startTime = double.IsFinite(value) ? Math.Max(0, value) : 0;
        }
    }

    private AudioMixer Mixer => AudioMixer.Of(Host);

    private float OwnGain => _mute ? 0 : _volume;

    protected internal override void OnEnable()
    {
        if (PlayOnLoad && Started && !IsPlaying) Play();
    }

    protected internal override void OnFirstFrame()
    {
        if (PlayOnLoad && !IsPlaying) Play();
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>Plays the own clip from the start (or from where <see cref="Time"/> was set), cutting off what it played before.</summary>
    public void Play()
    {
        if (_clip is null)
        {
            Log.Log.Warning($"Sound on {Name}: no clip to play");
            return;
        }
        StopOwnVoice();
        _voice = Mixer.Start(_clip, OwnGain, _pan, _loop, oneShot: false, _startTime, IgnoreTimeScale);
        _startTime = 0;
    }

    /// <summary>Plays <paramref name="clip"/> over whatever else the emitter plays, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        _oneShots.RemoveAll(static s => !s.Voice.IsActive);
        if (_oneShots.Count >= Math.Max(1, MaxOneShotVoices))
        {
            Mixer.Stop(_oneShots[0].Voice);
            _oneShots.RemoveAt(0);
        }
        var scale = float.IsNaN(volumeScale) ? 0 : Math.Clamp(volumeScale, 0f, 1f);
        _oneShots.Add((Mixer.Start(clip, OwnGain * scale, _pan, loop: false, oneShot: true), scale));
    }

    /// <summary>Stops the own clip and every one-shot; the play head goes back to the start.</summary>
    public void Stop()
    {
        StopOwnVoice();
        foreach (var (voice, _) in _oneShots) Mixer.Stop(voice);
        _oneShots.Clear();
        _startTime = 0;
    }

    /// <summary>Holds everything the emitter plays where it is.</summary>
    public void Pause() => SetPaused(true);

    /// <summary>Carries on after <see cref="Pause"/>.</summary>
    public void Resume() => SetPaused(false);

    private void SetPaused(bool paused)
    {
        if (_voice is { IsActive: true }) Mixer.SetPaused(_voice, paused);
        foreach (var (voice, _) in _oneShots)
            if (voice.IsActive) Mixer.SetPaused(voice, paused);
    }

    private void StopOwnVoice()
    {
        if (_voice is null) return;
        Mixer.Stop(_voice);
        _voice = null;
    }

    private void ApplyLevels()
    {
        if (IsDestroyed || (_voice is null && _oneShots.Count == 0)) return;
        if (_voice is not null) Mixer.SetVolume(_voice, OwnGain);
        foreach (var (voice, scale) in _oneShots) Mixer.SetVolume(voice, OwnGain * scale);
    }
}
