using System.Numerics;
using Oskerfell.Game.Lane;
using Oskerfell.Game.Scenes;
using Oskerfell.Game.Scoring;

namespace Oskerfell.Game.Tests.Lane;

public class PinSetterTests : LaneFixture
{
    private void KnockOver(params int[] pinNumbers)
    {
        foreach (var number in pinNumbers)
        {
            var pin = Pins[number - 1];
            // Backwards, towards the pit, so no fallen figure takes a neighbour with it.
            pin.Transform.Rotation = PinOrientation.FromEuler(85, 0, 0);
            Assert.False(pin.IsStanding());
        }
    }

    [Fact]
    public void A_tidy_parks_the_fallen_pins_and_sets_the_standing_ones_back_on_their_spots()
    {
        var recorder = RecordBowls();
        KnockOver(7, 9, 10);
        Run(1);

        Setter.ProcessAction(Frame.Action.Tidy);
        Run(GameSceneMachine.TidyLength + 0.5);

        var pins = Pins;
        Assert.Equal(7, recorder.AllowNextBowlCalls);
        foreach (var i in new[] { 6, 8, 9 }) Assert.Equal(PinStatus.Hold, pins[i].State);
        foreach (var pin in pins.Where(p => p.State != PinStatus.Hold))
        {
            Assert.True(pin.IsStanding(), $"{pin.Name} did not stand after the tidy");
            Assert.True(Vector3.Distance(pin.InitPosition, pin.Transform.LocalPosition) < 0.02f);
        }
    }

    [Theory]
    [InlineData(Frame.Action.Reset)]
    [InlineData(Frame.Action.EndTurn)]
    [InlineData(Frame.Action.EndGame)]
    public void Every_other_action_sets_a_fresh_rack_of_ten(Frame.Action action)
    {
        var recorder = RecordBowls();
        KnockOver(1, 2, 4, 7);
        Run(1);
        Pins[3].SetPinToHoldPosition();

        Setter.ProcessAction(action);
        Run(GameSceneMachine.ResetLength + 0.5);

        Assert.Equal(10, recorder.AllowNextBowlCalls);
        Assert.All(Pins, p => Assert.True(p.IsStanding(), $"{p.Name} did not stand after the reset"));
        Assert.All(Pins, p => Assert.Equal(ActiveModelType.Model, p.ActiveModel));
    }

    [Fact]
    public void A_tidy_with_nothing_standing_lowers_nothing_yet_hands_the_ball_back_once()
    {
        var recorder = RecordBowls();
        KnockOver(1, 2, 3, 4, 5, 6, 7, 8, 9, 10);

        Setter.ProcessAction(Frame.Action.Tidy);
        Run(GameSceneMachine.TidyLength + 0.5);

        Assert.Equal(1, recorder.AllowNextBowlCalls);
        Assert.All(Pins, p => Assert.Equal(PinStatus.Hold, p.State));
    }
}
