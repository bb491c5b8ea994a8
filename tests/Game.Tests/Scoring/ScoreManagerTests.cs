using Oskerfell.Game.Scoring;
using static Oskerfell.Game.Tests.Scoring.Games;

namespace Oskerfell.Game.Tests.Scoring;

public class ScoreManagerTests
{
    private const string BowlFailed = "An error occured during the PinFallThisBowl Method of the game manager class";
    private const string ThirdBowlRefused = "Invalid Value - Only Frame 10 can have a third bowl and only if a Strike or Spare.";
    private const string GameOver = "Invalid Value - The game is over, no further bowl can be stored.";

    private const string PerfectGame = "10 10 10 10 10 10 10 10 10 10 10 10";
    private const string NineGutterFrames = "0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0";

    private readonly ScoreManager _manager = new();
    private readonly List<string> _raised = new();

    public ScoreManagerTests()
    {
        _manager.UIAnimations += cue => _raised.Add(cue);
        _manager.ScoreAction += action => _raised.Add(action.ToString());
    }

    public static TheoryData<string, string> EventsPerGame => new()
    {
        { "10", "Strike EndTurn" },
        { "9 1", "Tidy Spare EndTurn" },
        { "0 10", "Tidy Spare EndTurn" },
        { "10 10 0 0", "Strike EndTurn Strike EndTurn Tidy EndTurn" },
        { PerfectGame, Repeat("Strike EndTurn", 9) + " Strike Reset Reset EndGame" },
        { "0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0", Repeat("Tidy EndTurn", 9) + " Tidy EndGame" },
        { NineGutterFrames + " 10 0", Repeat("Tidy EndTurn", 9) + " Strike Reset Tidy" },
        { NineGutterFrames + " 10 0 10", Repeat("Tidy EndTurn", 9) + " Strike Reset Tidy EndGame" },
        { NineGutterFrames + " 0 10", Repeat("Tidy EndTurn", 9) + " Tidy Spare Reset" },
        { NineGutterFrames + " 0 10 10", Repeat("Tidy EndTurn", 9) + " Tidy Spare Reset EndGame" },
        { NineGutterFrames + " 3 7 10", Repeat("Tidy EndTurn", 9) + " Tidy Spare Reset EndGame" },
    };

    [Theory]
    [MemberData(nameof(EventsPerGame))]
    public void Each_bowl_cues_its_animation_before_announcing_the_lane_action(string bowls, string events)
    {
        foreach (var pins in Bowls(bowls)) _manager.PinFallThisBowl(pins);

        Assert.Equal(events, string.Join(" ", _raised));
    }

    [Fact]
    public void A_new_game_has_frame_one_current_and_no_score()
    {
        var frame = Assert.Single(_manager.Frames);
        Assert.Equal(1, frame.FrameNumber);
        Assert.Equal(0, _manager.GetCurrentScore());
    }

    [Fact]
    public void A_finished_frame_hands_over_to_a_new_one_before_the_lane_hears_of_it()
    {
        var framesWhenAnnounced = 0;
        _manager.ScoreAction += _ => framesWhenAnnounced = _manager.Frames.Count;
        var frames = _manager.Frames;

        _manager.PinFallThisBowl(10);

        Assert.Equal(2, framesWhenAnnounced);
        Assert.Same(frames, _manager.Frames);
        Assert.Equal(2, frames[1].FrameNumber);
        Assert.Same(frames[0], frames[1].PreviousFrame);
        Assert.Equal(Frame.Action.Tidy, frames[1].GetAction());
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("10 3", 0)]
    [InlineData("10 3 4", 24)]
    [InlineData("3 4 10 10", 7)]
    [InlineData(PerfectGame, 300)]
    public void The_current_score_is_the_latest_settled_total(string bowls, int score) =>
        Assert.Equal(score, Play(bowls).GetCurrentScore());

    [Theory]
    [InlineData(PerfectGame, "", 300)]
    [InlineData("0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0", "", 0)]
    [InlineData("10 7 3 9 0 10 0 8 8 2 0 6 10 10 10 8 1", "", 167)]
    [InlineData("10 7 2 5 5 3", "4 10 10", 41)]
    public void A_result_keeps_the_game_as_it_was_taken_whatever_is_bowled_after(string bowls, string bowledAfter, int score)
    {
        foreach (var pins in Bowls(bowls)) _manager.PinFallThisBowl(pins);
        var (marks, totals) = (Marks(_manager.Frames), Totals(_manager.Frames));

        var result = _manager.Result();
        foreach (var pins in Bowls(bowledAfter)) _manager.PinFallThisBowl(pins);

        Assert.Equal(score, result.Score);
        Assert.Equal((marks, totals), (Marks(result.Frames), Totals(result.Frames)));
    }

    [Theory]
    [InlineData(NineGutterFrames + " 3 4", 5, ThirdBowlRefused)]
    [InlineData(NineGutterFrames + " 3 4", 10, ThirdBowlRefused)]
    [InlineData(NineGutterFrames + " 3 7 5", 10, GameOver)]
    [InlineData(NineGutterFrames + " 10 0 5", 0, GameOver)]
    [InlineData(PerfectGame, 0, GameOver)]
    [InlineData(PerfectGame, 10, GameOver)]
    public void A_bowl_after_the_end_leaves_the_finished_game_untouched(string bowls, int latePins, string reason)
    {
        foreach (var pins in Bowls(bowls)) _manager.PinFallThisBowl(pins);
        var marks = Marks(_manager.Frames);
        var totals = Totals(_manager.Frames);
        var score = _manager.GetCurrentScore();
        _raised.Clear();

        for (var late = 0; late < 2; late++)
        {
            var error = Assert.Throws<InvalidOperationException>(() => _manager.PinFallThisBowl(latePins));
            Assert.Equal(BowlFailed, error.Message);
            Assert.Equal(reason, Assert.IsType<FrameRuleError>(error.InnerException).Message);
        }

        Assert.Equal(10, _manager.Frames.Count);
        Assert.Equal(marks, Marks(_manager.Frames));
        Assert.Equal(totals, Totals(_manager.Frames));
        Assert.Equal(score, _manager.GetCurrentScore());
        // No second EndGame: the lane would end the game, store and report it again.
        Assert.Empty(_raised);
    }

    [Fact]
    public void A_rule_broken_inside_a_listener_is_wrapped_and_any_other_failure_passes_unchanged()
    {
        var broken = new FrameRuleError("rule");
        var crash = new InvalidDataException("crash");
        var manager = new ScoreManager();
        Exception toThrow = broken;
        manager.ScoreAction += _ => throw toThrow;

        var wrapped = Assert.Throws<InvalidOperationException>(() => manager.PinFallThisBowl(3));
        toThrow = crash;
        var passed = Assert.Throws<InvalidDataException>(() => manager.PinFallThisBowl(4));

        Assert.Equal(BowlFailed, wrapped.Message);
        Assert.Same(broken, wrapped.InnerException);
        Assert.Same(crash, passed);
    }

    [Fact]
    public void The_cue_and_action_can_be_raised_from_outside()
    {
        _manager.ProcessUIEvent("Spare");
        _manager.ProcessScoreAction(Frame.Action.Reset);

        Assert.Equal(["Spare", "Reset"], _raised);
        Assert.Single(_manager.Frames);
    }

    private static string Repeat(string events, int times) => string.Join(" ", Enumerable.Repeat(events, times));
}
