using Oskerfell.Game.Assets.Audio;
using Oskerfell.Engine.Sound;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Lane;
using Oskerfell.Game.Records;
using Oskerfell.Game.Scenes;
using Oskerfell.Game.Scoring;
using Oskerfell.Game.Tests.Scoring;

namespace Oskerfell.Game.Tests.Lane;

public class GameManagerTests : LaneFixture
{
    private readonly List<Frame.Action> _actions = new();
    private readonly List<string> _cues = new();
    private int _cheers;

    public GameManagerTests()
    {
        Run(0.1);
        Manager.ScoreKeeper.ScoreAction += _actions.Add;
        Manager.ScoreKeeper.UIAnimations += _cues.Add;
    }

    /// <summary>What analytics heard of the game's end; the final screen adds events of its own.</summary>
    private IEnumerable<(string Name, IReadOnlyDictionary<string, object?>? Data)> GameEnds =>
        Recorded.Events.Where(e => e.Name is GameManager.EndGameEvent or GameManager.ExitEvent);

    private AudioSource Crowd => Manager.GetComponent<AudioSource>()!;

    /// <summary>Reports a bowl as the counter would, then lets the machine finish its cycle.</summary>
    private void Bowl(int pins)
    {
        Manager.PinFallThisBowl(pins);
        if (Crowd.IsPlaying) _cheers++;
        Assert.False(Ball.SceneObject.ActiveSelf);
        RunUntil(() => Ball.SceneObject.ActiveSelf, 8);
    }

    [Fact]
    public void Twelve_strikes_cheer_ten_times_in_turn_drive_the_machine_and_end_on_the_final_screen()
    {
        var crowd = new List<string>();
        var triggers = 0;
        for (var i = 0; i < 12; i++)
        {
            Manager.PinFallThisBowl(10);
            if (Manager.UIAnimator!.IsTriggerSet(GameManager.StrikeTrigger)) triggers++;
            if (Crowd.IsPlaying) crowd.Add(Crowd.Clip!.Name);
            Crowd.Stop();
            if (i < 11) RunUntil(() => Ball.SceneObject.ActiveSelf, 8);
        }

        Assert.Equal(10, triggers);
        var names = GameSounds.CrowdSounds.Select(c => c.Name).ToArray();
        Assert.Equal(Enumerable.Range(0, 10).Select(i => names[i % 4]), crowd);
        Assert.Equal(9, _actions.Count(a => a == Frame.Action.EndTurn));
        Assert.Equal(2, _actions.Count(a => a == Frame.Action.Reset));
        Assert.Equal(Frame.Action.EndGame, _actions[^1]);

        // Kept the moment the game ends: a window closed in the pause before the final screen loses nothing.
        Assert.Equal((300, 300), (PlayerPrefsManager.GetLastScore(), PlayerPrefsManager.GetHighScore()));
        Assert.Equal(300, BestGameRecord.Load(Host)?.Score);
        var ball = Ball;
        Run(GameManager.EndGameDelaySeconds - 0.1);
        Assert.Equal(GameScene.Name, Host.Scenes.Current.Name);
        Assert.False(ball.SceneObject.ActiveSelf);
        Assert.False(Manager.ResetButton!.Interactable);
        Run(0.2);

        Assert.Equal(LevelManager.FinishScene, Host.Scenes.Current.Name);
        var (name, data) = Assert.Single(GameEnds);
        Assert.Equal(GameManager.EndGameEvent, name);
        Assert.Equal([new KeyValuePair<string, object?>("Frame", 10), new KeyValuePair<string, object?>("Score", 300)], data!);
        var game = PersistScore.instance!.Result!;
        Assert.Equal((10, 300), (game.Frames.Count, game.Score));
        Assert.Equal("30", game.Frames[0].CumulativeScoreString());
    }

    [Theory]
    [InlineData(7, 3, "Spare")]
    [InlineData(3, 4, "")]
    [InlineData(0, 10, "Spare")]
    public void A_spare_cheers_once_and_an_open_frame_not_at_all(int first, int second, string cue)
    {
        Bowl(first);
        Bowl(second);

        Assert.Equal(cue, string.Join(",", _cues));
        Assert.Equal(cue.Length > 0 ? 1 : 0, _cheers);
    }

    [Fact]
    public void Reset_counts_the_bowl_as_nothing_and_keeps_the_control_off_until_the_pins_are_down()
    {
        Manager.Reset();

        Assert.Equal("-.", Games.Marks(Manager.ScoreKeeper.Frames[0]));
        Assert.Equal([Frame.Action.Tidy], _actions);
        Assert.False(Ball.SceneObject.ActiveSelf);
        Assert.False(Manager.ResetButton!.Interactable);

        RunUntil(() => Ball.SceneObject.ActiveSelf, 8);
        Assert.True(Manager.ResetButton.Interactable);
    }

    [Fact]
    public void Leaving_in_frame_four_stores_the_running_total_and_hands_over_the_frames()
    {
        foreach (var pins in new[] { 10, 7, 2, 5, 5, 3 }) Bowl(pins);

        Manager.ExitGame();
        Host.Tick(FrameSeconds);

        Assert.Equal(LevelManager.FinishScene, Host.Scenes.Current.Name);
        Assert.Equal(19 + 9 + 13, PlayerPrefsManager.GetLastScore());
        var game = PersistScore.instance!.Result!;
        Assert.Equal((4, 19 + 9 + 13), (game.Frames.Count, game.Score));
        Assert.Equal([GameManager.ExitEvent], GameEnds.Select(e => e.Name));
    }

    [Fact]
    public void The_instructions_follow_the_stored_choice_and_closing_them_stores_nothing()
    {
        PlayerPrefsManager.SetShowInstructions(false);
        var panel = Manager.InstructionsPanel!;

        Manager.SetInstructionPanelVisibility(true);
        Assert.True(panel.ActiveSelf);
        Assert.True(PlayerPrefsManager.GetShowInstructions());

        Manager.HideInstructionsPanel();
        Assert.False(panel.ActiveSelf);
        Assert.True(PlayerPrefsManager.GetShowInstructions());
    }

    [Fact]
    public void The_first_holder_survives_the_next_lane_and_its_duplicate_removes_itself()
    {
        var holder = PersistScore.instance!;
        Host.Scenes.LoadScene(GameScene.Name);
        Run(0.1);

        Assert.Same(holder, PersistScore.instance);
        Assert.False(holder.IsDestroyed);
        Assert.Single(Host.FindComponents<PersistScore>());
    }

    [Fact]
    public void Launching_the_ball_raises_every_pin_to_half_volume()
    {
        Assert.All(Pins, p => Assert.Equal(0f, p.GetComponent<AudioSource>()!.Volume));

        Ball.LaunchBall(new System.Numerics.Vector3(0, 0, 2000));

        Assert.All(Pins, p => Assert.Equal(0.5f, p.GetComponent<AudioSource>()!.Volume));
    }
}
