using Oskerfell.Game.Scoring;
using static Oskerfell.Game.Tests.Scoring.Games;

namespace Oskerfell.Game.Tests.Scoring;

public class FrameTests
{
    [Theory]
    [InlineData("perfect game", "10 10 10 10 10 10 10 10 10 10 10 10",
        "30 60 90 120 150 180 210 240 270 300", "X. X. X. X. X. X. X. X. X. XXX")]
    [InlineData("gutter game", "0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0",
        "0 0 0 0 0 0 0 0 0 0", "-- -- -- -- -- -- -- -- -- --.")]
    [InlineData("all spares of 5", "5 5 5 5 5 5 5 5 5 5 5 5 5 5 5 5 5 5 5 5 5",
        "15 30 45 60 75 90 105 120 135 150", "5/ 5/ 5/ 5/ 5/ 5/ 5/ 5/ 5/ 5/5")]
    [InlineData("spares of 9 closed by a strike", "9 1 9 1 9 1 9 1 9 1 9 1 9 1 9 1 9 1 9 1 10",
        "19 38 57 76 95 114 133 152 171 191", "9/ 9/ 9/ 9/ 9/ 9/ 9/ 9/ 9/ 9/X")]
    [InlineData("mixed card", "10 7 3 9 0 10 0 8 8 2 0 6 10 10 10 8 1",
        "20 39 48 66 74 84 90 120 148 167", "X. 7/ 9- X. -8 8/ -6 X. X. X81")]
    public void A_whole_game_scores_and_marks_every_frame(string game, string bowls, string totals, string marks)
    {
        var frames = Play(bowls).Frames;

        Assert.True(frames.Count == 10, game);
        Assert.Equal(totals, Totals(frames));
        Assert.Equal(marks, Marks(frames));
    }

    [Theory]
    [InlineData("10", ". .")]
    [InlineData("10 3", ". .")]
    [InlineData("10 3 4", "17 24 .")]
    [InlineData("10 10", ". . .")]
    [InlineData("10 10 10", "30 . . .")]
    [InlineData("7 3", ". .")]
    [InlineData("7 3 0", "10 .")]
    [InlineData("1 2 3 4 10 4", "3 10 . .")]
    [InlineData("1 2 3 4 10 4 5", "3 10 29 38 .")]
    [InlineData("10 10 10 10 10 10 10 10 10 10", "30 60 90 120 150 180 210 240 . .")]
    [InlineData("10 10 10 10 10 10 10 10 10 10 10", "30 60 90 120 150 180 210 240 270 .")]
    [InlineData("0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 3 7", "0 0 0 0 0 0 0 0 0 .")]
    public void Running_totals_stop_at_the_first_frame_whose_bonus_is_still_open(string bowls, string totals) =>
        Assert.Equal(totals, Totals(Play(bowls).Frames));

    [Theory]
    [InlineData("", "..", Frame.Status.Incomplete, Frame.Action.Tidy)]
    [InlineData("7", "7.", Frame.Status.Incomplete, Frame.Action.Tidy)]
    [InlineData("0", "-.", Frame.Status.Incomplete, Frame.Action.Tidy)]
    [InlineData("7 2", "72", Frame.Status.Open, Frame.Action.EndTurn)]
    [InlineData("7 3", "7/", Frame.Status.Spare, Frame.Action.EndTurn)]
    [InlineData("0 10", "-/", Frame.Status.Spare, Frame.Action.EndTurn)]
    [InlineData("0 0", "--", Frame.Status.Open, Frame.Action.EndTurn)]
    [InlineData("10", "X.", Frame.Status.Strike, Frame.Action.EndTurn)]
    public void Frames_before_the_tenth_mark_rate_and_end_after_two_bowls_or_a_strike(
        string bowls, string marks, Frame.Status status, Frame.Action action)
    {
        var frame = new Frame(5);
        Fill(frame, Bowls(bowls));

        Assert.Equal(marks, Marks(frame));
        Assert.Equal(status, frame.FrameStatus());
        Assert.Equal(action, frame.GetAction());
    }

    [Theory]
    [InlineData("3 4", "Tidy EndGame", ". 7", "34.", Frame.Status.Open)]
    [InlineData("0 0", "Tidy EndGame", ". 0", "--.", Frame.Status.Open)]
    [InlineData("3 7 5", "Tidy Reset EndGame", ". . 15", "3/5", Frame.Status.Spare)]
    [InlineData("3 7 10", "Tidy Reset EndGame", ". . 20", "3/X", Frame.Status.Spare)]
    [InlineData("0 10 10", "Tidy Reset EndGame", ". . 20", "-/X", Frame.Status.Spare)]
    [InlineData("0 10 0", "Tidy Reset EndGame", ". . 10", "-/-", Frame.Status.Spare)]
    [InlineData("10 10 10", "Reset Reset EndGame", ". . 30", "XXX", Frame.Status.Strike)]
    [InlineData("10 3 7", "Reset Tidy EndGame", ". . 20", "X3/", Frame.Status.Strike)]
    [InlineData("10 0 5", "Reset Tidy EndGame", ". . 15", "X-5", Frame.Status.Strike)]
    [InlineData("10 0 10", "Reset Tidy EndGame", ". . 20", "X-/", Frame.Status.Strike)]
    [InlineData("10 10 0", "Reset Reset EndGame", ". . 20", "XX-", Frame.Status.Strike)]
    [InlineData("10 10 7", "Reset Reset EndGame", ". . 27", "XX7", Frame.Status.Strike)]
    [InlineData("10 3 4", "Reset Tidy EndGame", ". . 17", "X34", Frame.Status.Strike)]
    public void The_tenth_frame_earns_a_third_bowl_with_a_strike_or_spare(
        string bowls, string actions, string scores, string marks, Frame.Status status)
    {
        var frame = new Frame(10);
        var actionsSeen = new List<Frame.Action>();
        var scoresSeen = new List<string>();
        foreach (var pins in Bowls(bowls))
        {
            Fill(frame, [pins]);
            actionsSeen.Add(frame.GetAction());
            scoresSeen.Add(Shown(frame.Score()));
        }

        Assert.Equal(actions, string.Join(" ", actionsSeen));
        Assert.Equal(scores, string.Join(" ", scoresSeen));
        Assert.Equal(marks, Marks(frame));
        Assert.Equal(status, frame.FrameStatus());
    }

    [Theory]
    [InlineData("10", 1, ".")]
    [InlineData("10 3", 1, ".")]
    [InlineData("10 10", 1, ".")]
    [InlineData("10 10 10", 1, "30")]
    [InlineData("10 3 4", 1, "17")]
    [InlineData("7 3", 1, ".")]
    [InlineData("7 3 0", 1, "10")]
    [InlineData("10 10 10 10 10 10 10 10 10 10", 9, ".")]
    [InlineData("10 10 10 10 10 10 10 10 10 10 10", 9, "30")]
    [InlineData("10 10 10 10 10 10 10 10 10 10 10", 10, ".")]
    public void A_bonus_is_counted_once_the_bowls_it_waits_for_are_made(string bowls, int frameNumber, string score) =>
        Assert.Equal(score, Shown(Play(bowls).Frames[frameNumber - 1].Score()));

    public static TheoryData<string, System.Action, string> RuleBreaks => new()
    {
        { "frame 0", () => _ = new Frame(0), "Value Out of Range - Frame Number must be 1 to 10." },
        { "frame 11", () => _ = new Frame(11), "Value Out of Range - Frame Number must be 1 to 10." },
        { "renumbered to 11", () => new Frame(4).FrameNumber = 11, "Value Out of Range - Frame Number must be 1 to 10." },
        { "second after strike", () => new Frame(5) { FirstBowl = 10 }.SecondBowl = 3, "Second bowl is only Valid if First Bowl is present and not a strike" },
        { "second without first", () => new Frame(5).SecondBowl = 0, "Second bowl is only Valid if First Bowl is present and not a strike" },
        { "third before tenth", () => new Frame(9) { FirstBowl = 3, SecondBowl = 7 }.ThirdBowl = 5, "Invalid Value - Only Frame 10 can have a third bowl and only if a Strike or Spare." },
        { "third after open tenth", () => new Frame(10) { FirstBowl = 3, SecondBowl = 4 }.ThirdBowl = 5, "Invalid Value - Only Frame 10 can have a third bowl and only if a Strike or Spare." },
        { "third cleared after open tenth", () => new Frame(10) { FirstBowl = 3, SecondBowl = 4 }.ThirdBowl = null, "Invalid Value - Only Frame 10 can have a third bowl and only if a Strike or Spare." },
        { "third after lone strike", () => new Frame(10) { FirstBowl = 10 }.ThirdBowl = 5, "Invalid Value - Only Frame 10 can have a third bowl and only if a Strike or Spare." },
        { "next of tenth", () => new Frame(10).NextFrame(new Frame(9)), "Invalid Value - Last frame can not have a next frame" },
        { "previous of first", () => new Frame(1).PreviousFrame = new Frame(2), "Invalid Value - First frame can not have a previous frame" },
        { "previous of first cleared", () => new Frame(1).PreviousFrame = null, "Invalid Value - First frame can not have a previous frame" },
        { "first linked after another", () => new Frame(3).NextFrame(new Frame(1)), "Invalid Value - First frame can not have a previous frame" },
        { "action of empty linked frame", () => Linked(new Frame(1)).GetAction(), "No Valid Action as this is not the current frame." },
        { "action of linked strike", () => Linked(new Frame(4) { FirstBowl = 10 }).GetAction(), "No Valid Action as this is not the current frame." },
        { "action of linked open frame", () => Linked(new Frame(9) { FirstBowl = 3, SecondBowl = 4 }).GetAction(), "No Valid Action as this is not the current frame." },
    };

    [Theory]
    [MemberData(nameof(RuleBreaks))]
    public void Every_broken_rule_raises_its_own_text(string rule, System.Action breakRule, string message)
    {
        var error = Assert.Throws<FrameRuleError>(breakRule);
        Assert.True(message == error.Message, $"{rule}: {error.Message}");
    }

    [Fact]
    public void A_refused_value_leaves_the_frame_as_it_was()
    {
        var renumbered = new Frame(4);
        Assert.Throws<FrameRuleError>(() => renumbered.FrameNumber = 0);
        var strike = new Frame(5) { FirstBowl = 10 };
        Assert.Throws<FrameRuleError>(() => strike.SecondBowl = 3);
        var open = new Frame(10) { FirstBowl = 3, SecondBowl = 4 };
        Assert.Throws<FrameRuleError>(() => open.ThirdBowl = 5);

        Assert.Equal(4, renumbered.FrameNumber);
        Assert.Null(strike.SecondBowl);
        Assert.Null(open.ThirdBowl);
        Assert.Equal(7, open.Score());
        strike.SecondBowl = null;
        Assert.Equal(1, new Frame(1).FrameNumber);
        Assert.Equal(10, new Frame(10).FrameNumber);
    }

    [Fact]
    public void A_failed_back_link_keeps_the_forward_link()
    {
        var third = new Frame(3);
        Assert.Throws<FrameRuleError>(() => third.NextFrame(new Frame(1)));

        var error = Assert.Throws<FrameRuleError>(() => third.GetAction());
        Assert.Equal("No Valid Action as this is not the current frame.", error.Message);
    }

    private static Frame Linked(Frame frame)
    {
        frame.NextFrame(new Frame(frame.FrameNumber + 1));
        return frame;
    }

    private static void Fill(Frame frame, int[] bowls)
    {
        foreach (var pins in bowls)
        {
            if (frame.FirstBowl is null) frame.FirstBowl = pins;
            else if (frame.SecondBowl is null) frame.SecondBowl = pins;
            else frame.ThirdBowl = pins;
        }
    }
}
