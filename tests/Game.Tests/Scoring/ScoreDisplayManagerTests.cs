using Oskerfell.Engine.Core;
using Oskerfell.Engine.Log;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Scoring;
using static Oskerfell.Game.Tests.Scoring.Games;

namespace Oskerfell.Game.Tests.Scoring;

public class ScoreDisplayManagerTests : IsolatedGameState
{
    // What the scene shows before the card is first filled, so an untouched label is told apart from an emptied one.
    private const string SceneText = "?";

    [Theory]
    [InlineData("", 1, ". ..?")]
    [InlineData("7", 1, ". 7.?")]
    [InlineData("7", 2, "? ???")]
    [InlineData("10", 1, ". X.?")]
    [InlineData("10", 2, ". ..?")]
    [InlineData("10", 3, "? ???")]
    [InlineData("10 3 4 2", 2, "24 34?")]
    [InlineData("10 10 10 10 10 10 10 10 10 10 10 10", 9, "270 X.?")]
    [InlineData("10 10 10 10 10 10 10 10 10 10 10 10", 10, "300 XXX")]
    [InlineData("0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 3 4", 10, "7 34.")]
    public void Each_frame_of_the_list_fills_its_own_box(string bowls, int box, string shown)
    {
        var card = BuildScorecard();

        card.UpdateDisplay(Play(bowls).Frames);

        Assert.Equal(shown, Read(card, box));
        Assert.Empty(Logged);
    }

    [Fact]
    public void A_missing_box_is_reported_once_and_the_later_boxes_still_fill()
    {
        var card = BuildScorecard(removed: "4");

        card.UpdateDisplay(Play("5 5 5 5 5 5 5 5 5 5 5 5 5 5 5 5 5 5 5 5 5").Frames);

        var (line, type) = Assert.Single(Logged);
        Assert.Equal(LogType.Warning, type);
        Assert.StartsWith("Exception was thrown during score update display: ", line);
        Assert.Contains("\"4\"", line);
        Assert.Equal("45 5/?", Read(card, 3));
        Assert.Equal("75 5/?", Read(card, 5));
        Assert.Equal("150 5/5", Read(card, 10));
    }

    [Fact]
    public void A_box_without_its_first_mark_keeps_the_total_already_written()
    {
        var card = BuildScorecard(removed: "2/Bowl1");

        card.UpdateDisplay(Play("3 4 5 2 1 1").Frames);

        Assert.Single(Logged);
        Assert.Equal("14", Label(card, "2").Text);
        Assert.Equal(SceneText, Label(card, "2/Bowl2").Text);
        Assert.Equal("16 11?", Read(card, 3));
    }

    [Fact]
    public void A_box_without_a_text_label_is_skipped()
    {
        var card = BuildScorecard();
        card.SceneObject.FindChild("1")!.Get<TextLabel>()!.DestroyNow();

        card.UpdateDisplay(Play("3 4 5").Frames);

        Assert.Single(Logged);
        Assert.Equal(SceneText, Label(card, "1/Bowl1").Text);
        Assert.Equal(". 5.?", Read(card, 2));
    }

    [Fact]
    public void An_empty_list_changes_nothing()
    {
        var card = BuildScorecard();

        card.UpdateDisplay([]);

        Assert.Equal("? ???", Read(card, 1));
        Assert.Equal("? ???", Read(card, 10));
    }

    /// <summary>A scorecard as the scenes build it: boxes "1" to "10", each with "Bowl1" and "Bowl2", and "Bowl3" in box "10".</summary>
    private ScoreDisplayManager BuildScorecard(string? removed = null)
    {
        var card = Host.CreateObject("Scorecard");
        for (var number = 1; number <= 10; number++)
        {
            var box = WithLabel(card.CreateChild(number.ToString()));
            WithLabel(box.CreateChild("Bowl1"));
            WithLabel(box.CreateChild("Bowl2"));
            if (number == 10) WithLabel(box.CreateChild("Bowl3"));
        }
        if (removed is not null) card.FindChild(removed)!.DestroyNow();
        return card.Add<ScoreDisplayManager>();
    }

    private static SceneObject WithLabel(SceneObject obj)
    {
        obj.Add<TextLabel>().Text = SceneText;
        return obj;
    }

    private static TextLabel Label(ScoreDisplayManager card, string path) => card.SceneObject.FindChild(path)!.Get<TextLabel>()!;

    /// <summary>A box as "total marks": the running total, then Bowl1, Bowl2 and Bowl3 side by side ("?" where the box has no Bowl3).</summary>
    private static string Read(ScoreDisplayManager card, int box)
    {
        var third = card.SceneObject.FindChild($"{box}/Bowl3")?.Get<TextLabel>()?.Text ?? SceneText;
        return $"{Shown(Label(card, $"{box}").Text)} {Shown(Label(card, $"{box}/Bowl1").Text)}{Shown(Label(card, $"{box}/Bowl2").Text)}{Shown(third)}";
    }
}
