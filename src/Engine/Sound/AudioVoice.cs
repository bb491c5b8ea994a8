namespace Oskerfell.Engine.Sound;

/// <summary>
/// One sound the mixer is playing: a clip, where its play head is, how loud and where it sits between the
/// speakers. Read on the main thread; change it through the <see cref="AudioMixer"/> that started it.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioClip clip, bool loop, float volume, float pan, bool oneShot, long startFrame)
    {
        Clip = clip;
        Loop = loop;
        Volume = volume;
        Pan = pan;
        IsOneShot = oneShot;
        StartFrame = startFrame;
    }

    public AudioClip Clip { get; }

    /// <summary>Play head in seconds from the start of the clip, moved on with game time (or real time, see <see cref="FollowsRealTime"/>).</summary>
    public double Position { get; internal set; }

    /// <summary>Gain from 0 (silent, muted) to 1, master volume not included.</summary>
    public float Volume { get; internal set; }

    /// <summary>-1 fully left, 0 centre, 1 fully right.</summary>
    public float Pan { get; internal set; }

    public bool Loop { get; internal set; }

    /// <summary>Moves on with real time, so it keeps sounding while game time stands still (the music of a paused game).</summary>
    public bool FollowsRealTime { get; internal set; }

    public bool IsPaused { get; internal set; }

    /// <summary>A fire-and-forget effect rather than an emitter's own clip; these are the first to make way when voices run short.</summary>
    public bool IsOneShot { get; }

    /// <summary>True until the clip runs out or the voice is stopped.</summary>
    public bool IsActive { get; internal set; } = true;

    /// <summary>Set when a non-looping clip played to its end, so the output may finish its last samples instead of fading.</summary>
    internal bool EndedNaturally { get; set; }

    /// <summary>Frame the voice started in; its play head first moves the frame after.</summary>
    internal long StartFrame { get; }

    /// <summary>Bumped on a jump of the play head, so the output follows at once.</summary>
    internal int SeekCount { get; set; }

    /// <summary>Whether the output side has taken the voice up.</summary>
    internal bool Rendering { get; set; }
}
