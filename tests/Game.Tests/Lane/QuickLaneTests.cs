using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Lane;
using Oskerfell.Game.Scenes;
using Oskerfell.Game.Scoring;

namespace Oskerfell.Game.Tests.Lane;

/// <summary>Sits beside the machine's animator and writes down each step it calls, with the game time.</summary>
public sealed class MachineStepRecorder : Component
{
    public List<string> Steps { get; } = new();

    public void RaisePins() => Steps.Add(nameof(RaisePins));

    public void SetFallenPinsToHold() => Steps.Add(nameof(SetFallenPinsToHold));

    public void LowerPins() => Steps.Add(nameof(LowerPins));

    public void ResetAllPins() => Steps.Add(nameof(ResetAllPins));
}

public class QuickLaneTests : LaneFixture
{
    public QuickLaneTests() : base(quickLane: true)
    {
    }

    private static readonly string[] TidySteps = ["RaisePins", "SetFallenPinsToHold", "LowerPins"];
    private static readonly string[] ResetSteps = ["ResetAllPins"];

    /// <summary>Knocks pins 7, 9 and 10 over, puts the ball away as after a count, and starts the machine's cycle.</summary>
    private (MachineStepRecorder Steps, BowlRecorder Bowls) StartCycle(Frame.Action action)
    {
        foreach (var number in new[] { 7, 9, 10 }) Pins[number - 1].Transform.Rotation = PinOrientation.FromEuler(85, 0, 0);
        Run(1);
        var steps = Setter.SceneObject.Add<MachineStepRecorder>();
        var bowls = RecordBowls();
        Manager.HideInstructionsPanel();
        Ball.ResetBall();
        Setter.ProcessAction(action);
        return (steps, bowls);
    }

    /// <summary>Runs until every pin of the cycle has called back; the game seconds that took.</summary>
    private double RunCycle(BowlRecorder bowls, int calls)
    {
        var start = Host.Clock.Time;
        RunUntil(() => bowls.AllowNextBowlCalls >= calls, 10);
        Assert.Equal(calls, bowls.AllowNextBowlCalls);
        var took = Host.Clock.Time - start;
        Run(1);
        Assert.Equal(calls, bowls.AllowNextBowlCalls);
        return took;
    }

    [Theory]
    [InlineData(Frame.Action.Tidy, 7, GameSceneMachine.TidyLowerAt + Pin.MoveSeconds)]
    [InlineData(Frame.Action.Reset, 10, GameSceneMachine.ResetRackAt + Pin.MoveSeconds)]
    public void The_quick_lane_runs_the_same_steps_in_the_same_order_at_least_twice_as_fast(Frame.Action action, int calls, double partsPaceSeconds)
    {
        Assert.Equal(GameManager.QuickLanePace, Manager.LanePace);
        var (steps, bowls) = StartCycle(action);

        var took = RunCycle(bowls, calls);

        Assert.Equal(action == Frame.Action.Tidy ? TidySteps : ResetSteps, steps.Steps);
        Assert.True(took <= partsPaceSeconds / 2, $"the cycle took {took:F2} s of game time");
        Assert.All(Pins.Where(p => p.State != PinStatus.Hold), p => Assert.True(p.IsStanding(), $"{p.Name} did not stand"));
    }

    [Theory]
    [InlineData(Frame.Action.Tidy, 7, false)]
    [InlineData(Frame.Action.Reset, 10, false)]
    [InlineData(Frame.Action.Tidy, 7, true)]
    [InlineData(Frame.Action.Reset, 10, true)]
    public void A_tap_on_the_lane_or_a_key_while_the_machine_works_hurries_the_rest_of_its_cycle(Frame.Action action, int calls, bool key)
    {
        var unhurried = (action == Frame.Action.Tidy ? GameSceneMachine.TidyLowerAt : GameSceneMachine.ResetRackAt) + Pin.MoveSeconds;
        var (steps, bowls) = StartCycle(action);
        Run(0.3);

        var input = InputState.Of(Host);
        if (key) input.PressKey(Key.Space);
        else input.Simulate(PointerScript.Tap(new Vector2(640, 400)));
        var took = 0.3 + RunCycle(bowls, calls);

        Assert.Equal(action == Frame.Action.Tidy ? TidySteps : ResetSteps, steps.Steps);
        Assert.True(took < unhurried / GameManager.QuickLanePace * 0.6, $"the hurried cycle took {took:F2} s of game time");
    }

    [Fact]
    public void The_pace_is_the_one_chosen_when_the_game_started()
    {
        PlayerPrefsManager.SetQuickLane(false);
        var (_, bowls) = StartCycle(Frame.Action.Reset);

        var took = RunCycle(bowls, 10);

        Assert.Equal(GameManager.QuickLanePace, Manager.LanePace);
        Assert.True(took <= (GameSceneMachine.ResetRackAt + Pin.MoveSeconds) / 2, $"the cycle took {took:F2} s of game time");
    }
}

public class PartsPaceLaneTests : LaneFixture
{
    [Fact]
    public void With_the_quick_lane_off_the_machine_keeps_the_parts_pace_and_no_tap_hurries_it()
    {
        Assert.Equal(1f, Manager.LanePace);
        var bowls = RecordBowls();
        Manager.HideInstructionsPanel();
        Ball.ResetBall();
        Setter.ProcessAction(Frame.Action.Reset);
        Run(0.3);
        InputState.Of(Host).Simulate(PointerScript.Tap(new Vector2(640, 400)));

        Run(GameSceneMachine.ResetRackAt + Pin.MoveSeconds - 0.3 - 0.1);
        Assert.Equal(0, bowls.AllowNextBowlCalls);
        Run(0.3);
        Assert.Equal(10, bowls.AllowNextBowlCalls);
    }
}
