using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;
using Oskerfell.Engine.Sound;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Lane;
using Oskerfell.Game.Scenes;

namespace Oskerfell.Game.Tests.Frontend;

public class PauseTests : ScreenFixture
{
    private bool IsUp(string card) => Host.FindByName(card)?.ActiveSelf == true;

    private void StartGame()
    {
        Open(StartScene.Name);
        Click(StartScene.PlayButton);
        Tick(2);
        Click("CloseButton");
    }

    [Fact]
    public void Escape_stops_the_ball_and_the_timers_while_the_music_plays_on_and_Resume_lets_them_go()
    {
        StartGame();
        var ball = Host.FindComponent<Ball>()!;
        var music = MusicPlayer.instance!.GetComponent<AudioSource>()!;
        ball.LaunchBall(new Vector3(0, 0, 2000));
        Tick(20);

        Press(Key.Escape);
        Assert.True(IsUp(GameScenePause.PauseCardName));
        var (gameTime, ballAt, musicAt) = (Host.Clock.Time, ball.Transform.Position, music.Time);
        Tick(60);
        Assert.Equal(gameTime, Host.Clock.Time);
        Assert.Equal(ballAt, ball.Transform.Position);
        Assert.InRange(music.Time - musicAt, 0.9, 1.1);

        Click(GameScenePause.ResumeButton);
        Assert.False(IsUp(GameScenePause.PauseCardName));
        Tick(10);
        Assert.True(Host.Clock.Time > gameTime);
        Assert.True(ball.Transform.Position.Z > ballAt.Z, "the ball rolls on after the pause");

        // From the keyboard alone: Escape and Enter resume.
        Press(Key.Escape);
        Assert.True(IsUp(GameScenePause.PauseCardName));
        Press(Key.Enter);
        Assert.False(IsUp(GameScenePause.PauseCardName));
        Assert.Equal(1, Host.Clock.TimeScale);
    }

    [Fact]
    public void Leaving_asks_first_from_the_lane_and_from_the_pause_card()
    {
        StartGame();

        Click("LeaveButton");
        Assert.True(IsUp(GameScenePause.ConfirmCardName));
        Assert.Equal(0, Host.Clock.TimeScale);
        Click(GameScenePause.KeepPlayingButton);
        Assert.False(IsUp(GameScenePause.ConfirmCardName));
        Assert.Equal(1, Host.Clock.TimeScale);

        Press(Key.Escape);
        Click(GameScenePause.LeaveButton);
        Assert.True(IsUp(GameScenePause.ConfirmCardName));
        // Back from the question goes back to the pause card it came from.
        Press(Key.Escape);
        Assert.True(IsUp(GameScenePause.PauseCardName));
        Assert.Equal(GameScene.Name, Host.Scenes.Current.Name);
        Assert.DoesNotContain(Recorded.Events, e => e.Name == GameManager.ExitEvent);

        Click(GameScenePause.LeaveButton);
        Click(GameScenePause.ConfirmLeaveButton);
        Tick(2);
        Assert.Equal(FinishScene.Name, Host.Scenes.Current.Name);
        Assert.Equal(1, Host.Clock.TimeScale);
        Assert.Contains(Recorded.Events, e => e.Name == GameManager.ExitEvent);
    }
}
