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

    [Fact]
    public void Reset_before_a_throw_asks_once_and_only_a_yes_gives_up_the_ball_for_no_pins()
    {
        StartGame();
        var manager = Host.FindComponent<GameManager>()!;
        var firstFrame = manager.ScoreKeeper.Frames[0];

        Click("ResetButton");
        Assert.True(IsUp(GameScenePause.ResetCardName));
        Assert.Equal(0, Host.Clock.TimeScale);
        Click(GameScenePause.KeepPlayingButton);
        Assert.False(IsUp(GameScenePause.ResetCardName));
        Assert.Null(firstFrame.FirstBowl);
        Assert.True(Host.FindComponent<Ball>()!.SceneObject.ActiveSelf);

        Click("ResetButton");
        Press(Key.Escape);
        Assert.False(IsUp(GameScenePause.ResetCardName));
        Assert.Null(firstFrame.FirstBowl);

        Click("ResetButton");
        Click(GameScenePause.ConfirmResetButton);
        Assert.False(IsUp(GameScenePause.ResetCardName));
        Assert.Equal(1, Host.Clock.TimeScale);
        Assert.Equal(0, firstFrame.FirstBowl);
    }

    [Fact]
    public void Reset_of_a_ball_already_rolling_asks_nothing()
    {
        StartGame();
        var manager = Host.FindComponent<GameManager>()!;
        Host.FindComponent<Ball>()!.LaunchBall(new Vector3(0, 0, 2000));
        Tick(10);

        Click("ResetButton");

        Assert.False(IsUp(GameScenePause.ResetCardName));
        Assert.Equal(0, manager.ScoreKeeper.Frames[0].FirstBowl);
    }

    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 7 }, 0)]        // a frame under way counts nothing yet
    [InlineData(new[] { 7, 2 }, 9)]
    [InlineData(new[] { 10, 3 }, 0)]    // a strike waits for its bonus
    [InlineData(new[] { 10, 3, 4 }, 24)]
    public void The_leave_question_names_the_score_that_will_count(int[] bowls, int counted)
    {
        StartGame();
        var manager = Host.FindComponent<GameManager>()!;
        foreach (var pins in bowls) manager.ScoreKeeper.PinFallThisBowl(pins);

        Click("LeaveButton");

        Assert.Equal($"Frames finished so far count: {counted}", Host.FindComponent<PauseMenu>()!.LeaveCountText!.Text);
        Click(GameScenePause.ConfirmLeaveButton);
        Tick(2);
        Assert.Equal(counted, PlayerPrefsManager.GetLastScore());
    }

    [Fact]
    public void Escape_over_the_how_to_card_closes_it_instead_of_pausing_on_top_of_it()
    {
        Open(StartScene.Name);
        Click(StartScene.PlayButton);
        Tick(2);
        Assert.True(IsUp("InstructionsPanel"));

        Press(Key.Escape);

        Assert.False(IsUp("InstructionsPanel"));
        Assert.False(IsUp(GameScenePause.PauseCardName));
        Press(Key.Escape);
        Assert.True(IsUp(GameScenePause.PauseCardName));
    }
}
