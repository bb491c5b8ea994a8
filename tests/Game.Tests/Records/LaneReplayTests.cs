using System.Numerics;
using Oskerfell.Game.Records;

namespace Oskerfell.Game.Tests.Records;

public class LaneReplayTests
{
    private static GameRecord Genuine => RecordedGame.Record;

    [Fact]
    public void A_game_bowled_again_from_its_record_falls_the_same_to_the_last_bit()
    {
        var result = LaneReplay.Play(Genuine);

        Assert.True(result.Finished);
        Assert.Equal(Genuine.Score, result.Game.Score);
        Assert.Equal(Genuine.Bowls, result.Bowls);
        Assert.Equal(0, result.FirstDifferentBowl(Genuine));
        Assert.Contains(Genuine.Inputs, i => i.Kind == RecordedInputKind.Reset);
        Assert.Contains(Genuine.Inputs, i => i.Kind == RecordedInputKind.Nudge);
        Assert.Contains(Genuine.Inputs, i => i.Kind == RecordedInputKind.Hurry);
        Assert.Equal(Game.Lane.GameManager.QuickLanePace, Genuine.Pace);
    }

    // A verifier plays several games at once, each on a thread and in a host of its own.
    [Fact]
    public async Task Games_bowled_again_on_several_threads_at_once_fall_alike()
    {
        var results = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ =>
            Task.Factory.StartNew(() => LaneReplay.Play(Genuine), TaskCreationOptions.LongRunning)));

        Assert.All(results, r => Assert.Equal(Genuine.Bowls, r.Bowls));
    }

    [Fact]
    public void A_record_read_back_from_its_file_form_is_the_same_record()
    {
        var back = GameRecordFormat.Read(GameRecordFormat.Write(Genuine));

        Assert.Equal((Genuine.Rules, Genuine.LaneSeed, Genuine.Score), (back.Rules, back.LaneSeed, back.Score));
        Assert.Equal(Genuine.Inputs, back.Inputs);
        Assert.Equal(Genuine.Bowls, back.Bowls);
        Assert.InRange(GameRecordFormat.Write(Genuine).Length, 200, 4096);
    }

    public static TheoryData<string> Edits => new() { "a claimed bowl", "a launch's speed by a hair", "the lane seed" };

    // What an edited record claims is not what it scores: the lane counts the game its inputs make.
    [Theory]
    [MemberData(nameof(Edits))]
    public void An_edited_record_plays_as_its_inputs_say_not_as_it_claims(string edit)
    {
        var forged = edit switch
        {
            "a claimed bowl" => Genuine with { Bowls = Genuine.Bowls.Select((b, i) => i == 3 ? b with { Pins = 10 - b.Pins } : b).ToArray() },
            "a launch's speed by a hair" => Genuine with { Inputs = EditLaunch(1, i => i with { Velocity = i.Velocity + new Vector3(0, 0, 0.001f) }) },
            _ => Genuine with { LaneSeed = Genuine.LaneSeed + 1 },
        };

        var result = LaneReplay.Play(forged);

        Assert.NotEqual(0, result.FirstDifferentBowl(forged));
        if (edit == "a claimed bowl") Assert.Equal(Genuine.Bowls, result.Bowls);
        else Assert.NotEqual(Genuine.Bowls, result.Bowls);
    }

    public static TheoryData<string> ImpossibleEdits => new()
    {
        "spin past a hand's", "speed past the fastest", "a launch into the air", "a sideways fling", "a nudge no button makes",
        "a second launch while the ball rolls", "a pace no setting gives", "other lane rules",
    };

    [Theory]
    [MemberData(nameof(ImpossibleEdits))]
    public void A_record_no_hand_could_bowl_is_refused_with_its_fault(string edit)
    {
        var launch = Genuine.Inputs.First(i => i.Kind == RecordedInputKind.Launch);
        var forged = edit switch
        {
            "spin past a hand's" => Genuine with { Inputs = EditLaunch(0, i => i with { SpinRpm = 900 }) },
            "speed past the fastest" => Genuine with { Inputs = EditLaunch(0, i => i with { Velocity = i.Velocity with { Z = 25 } }) },
            "a launch into the air" => Genuine with { Inputs = EditLaunch(0, i => i with { Velocity = i.Velocity with { Y = 2 } }) },
            "a sideways fling" => Genuine with { Inputs = EditLaunch(0, i => i with { Velocity = i.Velocity with { X = 9 } }) },
            "a nudge no button makes" => Genuine with { Inputs = [new RecordedInput(0, RecordedInputKind.Nudge, Nudge: 0.4f), .. Genuine.Inputs] },
            "a second launch while the ball rolls" => Genuine with
            {
                Inputs = Genuine.Inputs.SelectMany(i => i == launch ? new[] { i, i with { Step = i.Step + 60 } } : [i]).ToArray(),
            },
            "a pace no setting gives" => Genuine with { Pace = 10 },
            _ => Genuine with { Rules = LaneRules.Version + 1 },
        };

        var refused = Assert.Throws<GameRecordException>(() => LaneReplay.Play(forged));

        Assert.Equal(edit == "other lane rules" ? RecordFault.UnknownVersion : RecordFault.ImpossibleInput, refused.Fault);
    }

    private static RecordedInput[] EditLaunch(int which, Func<RecordedInput, RecordedInput> edit)
    {
        var seen = -1;
        return Genuine.Inputs.Select(i => i.Kind == RecordedInputKind.Launch && ++seen == which ? edit(i) : i).ToArray();
    }
}
