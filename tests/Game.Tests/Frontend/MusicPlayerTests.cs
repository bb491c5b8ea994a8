/*
 * Checks that one music player lives through all scene loads and that its volume and muting behave
 * differently: the volume is stored as a preference, while muting leaves the sound source running.
 * The tests hold on to the player and source of the first scene and compare them after later
 * changes.
 */
using Oskerfell.Engine.Sound;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Scenes;

namespace Oskerfell.Game.Tests.Frontend;

public class MusicPlayerTests : ScreenFixture
{
    [Fact]
    public void The_first_player_keeps_playing_through_scene_loads_and_later_copies_remove_themselves()
    {
        Open(SplashScene.Name);
        var player = MusicPlayer.instance!;
        var source = player.GetComponent<AudioSource>()!;
        Tick(30);
        Assert.True(source.IsPlaying);
        var playedFor = source.Time;

        Open(StartScene.Name);
        Open(OptionsScene.Name);

        Assert.Same(player, MusicPlayer.instance);
        Assert.True(source.IsPlaying);
        // A later time shows that the music went on; a restarted source would have begun again
        // from zero.
        Assert.True(source.Time > playedFor);
        Assert.Single(Host.FindComponents<MusicPlayer>());
        Assert.Single(Host.FindComponents<AudioSource>());
        Assert.True(source.Loop);
    }

    [Fact]
    public void Muting_lasts_for_the_run_and_the_volume_is_kept_as_the_master_volume()
    {
        PlayerPrefsManager.SetMasterVolume(0.4f);
        Open(OptionsScene.Name);
        var player = MusicPlayer.instance!;
        var source = player.GetComponent<AudioSource>()!;
        Assert.Equal(0.4f, source.Volume);
        Assert.True(Find<Engine.Widgets.Toggle>("MusicToggle").IsOn);

        Click("MusicToggle");
        Assert.False(player.IsMusicPlaying());
        // Muted music still runs silently, so IsMusicPlaying and the source's IsPlaying may
        // differ.
        Assert.True(source.IsPlaying);
        player.ToggleMusic(true);
        Assert.True(player.IsMusicPlaying());

        Find<Engine.Widgets.Slider>("Volume").Value = 0.25f;
        Assert.Equal(0.25f, source.Volume);
        Assert.Equal(0.25f, PlayerPrefsManager.GetMasterVolume());
        player.ChangeVolume(2f);
        // The 2 is cut to the top of the range, 1, before it is stored.
        Assert.Equal(1f, PlayerPrefsManager.GetMasterVolume());
    }
}
