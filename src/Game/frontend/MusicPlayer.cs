using Oskerfell.Engine.Core;
using Oskerfell.Engine.Sound;

namespace Oskerfell.Game.Frontend;

/// <summary>
/// Keeps the background music going without a break from scene to scene. The first player lives for
/// the whole run; one that a later scene brings along removes its whole object before it makes a
/// sound. The volume is the stored master volume; muting lasts only for this run.
/// </summary>
public sealed class MusicPlayer : Component
{
    /// <summary>The live copy of the running game (one per host).</summary>
    public static MusicPlayer? instance { get => PerHost<MusicPlayer>.Value; set => PerHost<MusicPlayer>.Value = value; }

    // The live player's source; every copy plays through it, as there is one music player per game.
    private AudioSource? _ownSource;

    private static AudioSource? _audioSource
    {
        get => instance?._ownSource;
        set
        {
            if (instance is not null) instance._ownSource = value;
        }
    }

    protected override void OnLoad()
    {
        if (instance is not null && !instance.IsDestroyed && instance != this && instance.Host == Host)
        {
            SceneObject.DestroyNow();
            return;
        }
        instance = this;
        SceneObject.KeepAcrossScenes();
        _audioSource = GetComponent<AudioSource>();
        if (_audioSource is not null) _audioSource.Volume = PlayerPrefsManager.GetMasterVolume();
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        _audioSource = null;
    }

    /// <summary>Sets the music's volume (0 to 1) and keeps it as the master volume for later runs.</summary>
    public void ChangeVolume(float volume)
    {
        if (_audioSource is null) return;
        _audioSource.Volume = volume;
        PlayerPrefsManager.SetMasterVolume(_audioSource.Volume);
    }

    public void ToggleMusic(bool newValue)
    {
        if (_audioSource is not null) _audioSource.Mute = !newValue;
    }

    public bool IsMusicPlaying() => GetComponent<AudioSource>() is { Mute: false };
}
