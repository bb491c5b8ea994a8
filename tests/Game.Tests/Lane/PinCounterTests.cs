using System.Numerics;
using Oskerfell.Engine.Physics;
using Oskerfell.Game.Lane;
using Oskerfell.Game.Scenes;
using Oskerfell.Game.Tests.Scoring;

namespace Oskerfell.Game.Tests.Lane;

public class PinCounterTests : LaneFixture
{
    private bool Counting => Counter.IsCounting;

    /// <summary>Lifts the waiting ball straight up out of the volume, away from every pin.</summary>
    private double LiftBallOut()
    {
        BallBody.WakeUp();
        BallBody.Velocity = new Vector3(0, 3, 0);
        RunUntil(() => Counting, 2);
        Assert.True(Counting);
        return Host.Clock.Time;
    }

    [Fact]
    public void A_ball_leaving_the_volume_is_counted_at_the_second_poll_when_nothing_changed()
    {
        var left = LiftBallOut();
        var firstBowl = () => Manager.ScoreKeeper.Frames[0].FirstBowl;

        Run(2.0 - 2 * FrameSeconds);
        Assert.Null(firstBowl());
        Assert.Equal(10, Counter.CurrentStandingCount);

        RunUntil(() => firstBowl() is not null, 1);
        Assert.Equal(0, firstBowl());
        Assert.InRange(Host.Clock.Time - left, 2.001 - FrameSeconds, 2.001 + 2 * FrameSeconds);
        Assert.Equal(-1, Counter.CurrentStandingCount);
        Assert.False(Counting);
        Assert.False(Ball.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Each_change_of_the_count_adds_a_poll()
    {
        LiftBallOut();
        Run(1);
        Pins[9].Transform.LocalPosition += new Vector3(0.2f, 0, 0);

        Run(2.5);
        Assert.Null(Manager.ScoreKeeper.Frames[0].FirstBowl);
        Run(2);
        Assert.Equal(1, Manager.ScoreKeeper.Frames[0].FirstBowl);
        Assert.Equal(9, Counter.StandingAtStartOfBowl);
    }

    [Fact]
    public void Moving_the_ball_about_inside_the_volume_or_putting_it_away_starts_no_count()
    {
        Ball.Transform.Position = new Vector3(0.2f, GameSceneLayout.BallStart.Y, 9f);
        Run(1);
        Ball.ResetBall();
        Run(1);
        Ball.SceneObject.SetActive(true);
        Run(1);
        Manager.Reset();
        Run(12);

        Assert.False(Counting);
        Assert.Equal("-.", Games.Marks(Manager.ScoreKeeper.Frames[0]));
        Assert.True(Ball.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Something_other_than_the_ball_leaving_the_volume_starts_nothing()
    {
        var crate = Host.CreateObject("Crate");
        crate.Transform.Position = new Vector3(0, 0.2f, 5);
        crate.Add<BoxCollider>(c => c.Size = new Vector3(0.1f, 0.1f, 0.1f));
        crate.Add<Rigidbody>(r =>
        {
            r.UseGravity = false;
            r.Velocity = new Vector3(0, 3, 0);
        });

        Run(1);

        Assert.True(crate.Transform.Position.Y > 1);
        Assert.False(Counting);
    }

    [Fact]
    public void A_bowl_is_counted_once_it_leaves_the_volume_short_of_the_pins()
    {
        Ball.LaunchBall(new Vector3(0, 0, 7 * GameSceneLayout.VelocityFactor));
        RunUntil(() => Counting, 5);

        Assert.InRange(Ball.Transform.Position.Z, GameSceneLayout.CounterEndZ, GameSceneLayout.HeadPinZ - 0.17f);
        Assert.Equal(10, Counter.StandingAtStartOfBowl);
        RunUntil(() => Manager.ScoreKeeper.Frames[0].FirstBowl is not null, 12);
        Assert.InRange(Manager.ScoreKeeper.Frames[0].FirstBowl ?? -1, 1, 10);
    }

    [Fact]
    public void A_last_pin_toppling_after_the_count_still_brings_the_ball_back_and_the_next_bowl_counts_the_empty_deck()
    {
        var recorder = RecordBowls();
        var frame = Manager.ScoreKeeper.Frames[0];
        LiftBallOut();
        // Backwards, towards the pit, so no fallen figure takes the head pin with it.
        foreach (var pin in Pins.Skip(1))
        {
            pin.Transform.Rotation = PinOrientation.FromEuler(85, 0, 0);
            Assert.False(pin.IsStanding());
        }
        RunUntil(() => frame.FirstBowl is not null, 8);
        Assert.Equal(9, frame.FirstBowl);
        Assert.False(Manager.ResetButton!.Interactable);

        // The head pin goes over before the machine lifts what stands: the lift finds nothing.
        Pins[0].Transform.Rotation = PinOrientation.FromEuler(85, 0, 0);
        RunUntil(() => Ball.SceneObject.ActiveSelf, GameSceneMachine.TidyLength + 1);
        Assert.True(Ball.SceneObject.ActiveSelf, "the ball never came back");
        Assert.True(Manager.ResetButton.Interactable);
        Assert.All(Pins, p => Assert.Equal(PinStatus.Hold, p.State));

        Run(1);
        Assert.Equal(1, recorder.AllowNextBowlCalls);
        Ball.LaunchBall(new Vector3(0, 0, 7 * GameSceneLayout.VelocityFactor));
        RunUntil(() => Ball.SceneObject.ActiveSelf && !Ball.IsBallInPlay, 20);
        Assert.Equal("9-", Games.Marks(frame));
        Run(1);
        Assert.All(Pins, p => Assert.True(p.IsStanding(), $"{p.Name} is not in the fresh rack"));
    }

    [Fact]
    public void A_ball_that_stops_short_of_the_pins_is_counted_where_it_lies()
    {
        Ball.LaunchBall(new Vector3(0, 0, 3 * GameSceneLayout.VelocityFactor));
        Run(0.5);
        BallBody.Velocity = Vector3.Zero;

        RunUntil(() => Manager.ScoreKeeper.Frames[0].FirstBowl is not null, PinCounter.LostBallSeconds + 5);
        Assert.Equal(0, Manager.ScoreKeeper.Frames[0].FirstBowl);
        RunUntil(() => Ball.SceneObject.ActiveSelf, GameSceneMachine.TidyLength + 1);
        Assert.True(Ball.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_ball_leaving_the_volume_again_during_a_count_keeps_the_bowl_s_starting_count()
    {
        var left = LiftBallOut();
        Run(0.5);
        Pins[9].Transform.LocalPosition += new Vector3(0.2f, 0, 0);
        Assert.False(Pins[9].IsStanding());
        Ball.Transform.Position = GameSceneLayout.BallStart;
        RunUntil(() => Ball.Transform.Position.Y > 1, 2);

        RunUntil(() => Manager.ScoreKeeper.Frames[0].FirstBowl is not null, 8);
        Assert.Equal(1, Manager.ScoreKeeper.Frames[0].FirstBowl);
        Assert.InRange(Host.Clock.Time - left, 4.001 - FrameSeconds, 4.001 + 2 * FrameSeconds);
    }
}
