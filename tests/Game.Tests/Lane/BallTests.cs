using System.Numerics;
using Oskerfell.Engine.Input;
using Oskerfell.Engine.Rendering;
using Oskerfell.Game.Lane;
using Oskerfell.Game.Scenes;
using static Oskerfell.Game.Assets.Models.LaneDimensions;

namespace Oskerfell.Game.Tests.Lane;

public class BallTests : LaneFixture
{
    private const float Factor = GameSceneLayout.VelocityFactor;
    private const float Sideways = GameSceneLayout.SidewaysMultiplier;
    private const float Min = GameSceneLayout.BallMinSpeed;
    private const float Max = GameSceneLayout.BallMaxSpeed;

    private InputState Input => InputState.Of(Host);

    private BallDragLaunch Launcher => Ball.GetComponent<BallDragLaunch>()!;

    /// <summary>Drags from one screen point to another over <paramref name="seconds"/> of game time (0: the same instant).</summary>
    private void Drag(Vector2 from, Vector2 to, float seconds)
    {
        Input.MovePointer(from);
        Host.Tick(FrameSeconds);
        Launcher.DragStart();
        Input.MovePointer(to);
        Host.Tick(seconds);
        Launcher.DragEnd();
    }

    [Theory]
    [InlineData(0, 400, 0.2f, 0, 8)]                  // 2000 px/s up the screen: 8 m/s
    [InlineData(0, 700, 0.1f, 0, Max)]                // too fast: held at the top speed
    [InlineData(0, 100, 0.5f, 0, Min)]                // too slow: the slowest launch
    [InlineData(0, -300, 0.2f, 0, Min)]               // downwards still bowls, slowly
    [InlineData(200, 0, 0.2f, 200 / Sideways / Factor, Min)] // sideways only
    [InlineData(200, 0, 2f, 200 / Sideways / Factor, Min)]   // sideways speed does not depend on the drag's duration
    [InlineData(0, 5, 0.2f, 0, Min)]                  // exactly the shortest drag
    [InlineData(100, 400, 0f, 100 / Sideways / Factor, Max)] // no time at all: infinitely fast, held at the top
    [InlineData(0, 0, 0f, 0, Min)]                    // 0 / 0 is not a number: no forward speed
    public void A_drag_launches_with_the_clamped_forward_speed_and_the_sideways_distance(float dx, float dy, float seconds, float vx, float vz)
    {
        var from = new Vector2(640, 100);
        if (dx == 0 && dy == 0) Launcher._minDragDistance = 0;

        Drag(from, from + new Vector2(dx, dy), seconds);

        Assert.True(Ball.IsBallInPlay);
        Assert.Equal(vx, BallBody.Velocity.X, 4);
        Assert.Equal(0, BallBody.Velocity.Y, 4);
        Assert.Equal(vz, BallBody.Velocity.Z, 4);
        Assert.True(BallBody.UseGravity);
        // Released rolling forward along its line, the faster the more revolutions, with no side spin.
        Assert.Equal(Ball.ReleaseRollShare * vz / BallRadius, BallBody.AngularVelocity.X, 3);
        Assert.Equal(-Ball.ReleaseRollShare * vx / BallRadius, BallBody.AngularVelocity.Z, 3);
    }

    [Theory]
    [InlineData(0f, 0f)]       // straight up: no spin, the plain launch
    [InlineData(3f, 0f)]       // a wobble is not a curl
    [InlineData(-3f, 0f)]
    [InlineData(40f, 0.5f)]    // curled to the right: side spin that hooks right, part of the fastest
    [InlineData(-40f, -0.5f)]
    [InlineData(90f, 1f)]      // a hard curl: the fastest spin and no more
    [InlineData(-90f, -1f)]
    public void A_drag_that_curls_at_its_end_spins_the_ball_its_way(float curlDegrees, float spinShare)
    {
        var from = new Vector2(640, 150);
        var bend = curlDegrees * MathF.PI / 180;
        var turn = from + new Vector2(0, 300);
        var end = turn + 150 * new Vector2(MathF.Sin(bend), MathF.Cos(bend));
        // The how-to card would take the press.
        Manager.HideInstructionsPanel();
        Input.Simulate(new PointerScript().Press(from).MoveTo(turn, 0.15f).MoveTo(end, 0.08f).Release());
        RunUntil(() => Ball.IsBallInPlay, 1);

        Assert.True(Ball.IsBallInPlay);
        // Every release rolls forward along its line; the curl adds side spin about that line, -Z for a right hook.
        var spin = BallBody.AngularVelocity;
        Assert.Equal(Ball.ReleaseRollShare * BallBody.Velocity.Z, spin.X * BallRadius, 3);
        var side = -spin.Z * 60 / MathF.Tau;
        if (spinShare == 0) Assert.Equal(0, side, 3);
        else if (MathF.Abs(spinShare) == 1) Assert.Equal(spinShare * Ball.MaxSideSpinRpm, side, 1);
        else
        {
            Assert.Equal(MathF.Sign(spinShare), MathF.Sign(side));
            Assert.InRange(MathF.Abs(side), 0.2f * Ball.MaxSideSpinRpm, 0.9f * Ball.MaxSideSpinRpm);
        }
        // It sets off along the drag's first stretch, straight up the lane: the curl spins it, it does not aim it.
        Assert.Equal(0, BallBody.Velocity.X, 3);
    }

    [Theory]
    [InlineData(1, 10)]
    [InlineData(-1, 7)]
    public void In_the_window_a_slant_of_a_quarter_of_its_width_takes_the_ball_from_the_head_pin_to_a_corner_pin(int side, int corner)
    {
        Input.ScreenSize = new Vector2(540, 960);
        var from = new Vector2(270, 150);

        Drag(from, from + new Vector2(side * 540 / 4f, 400), 0.2f);

        var v = BallBody.Velocity;
        var pin = Assets.Models.LaneDimensions.PinSpot(corner);
        var xAtPin = Ball.StartPosition.X + v.X / v.Z * (pin.Z - Ball.StartPosition.Z);
        Assert.InRange(xAtPin, pin.X - 0.06f, pin.X + 0.06f);
    }

    [Theory]
    [InlineData(float.NaN, float.NaN)]
    [InlineData(float.PositiveInfinity, float.NegativeInfinity)]
    [InlineData(1e30f, 1e30f)]
    [InlineData(-1e9f, 3000f)]
    public void A_pointer_read_far_off_the_screen_or_as_no_number_never_reaches_the_physics(float x, float y)
    {
        Drag(new Vector2(640, 100), new Vector2(x, y), 0.2f);
        Run(0.5);

        var v = BallBody.Velocity;
        Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"velocity {v}");
        Assert.InRange(MathF.Abs(v.X), 0, Input.ScreenSize.X / Sideways / Factor);
        Assert.True(float.IsFinite(Ball.Transform.Position.X));
    }

    [Fact]
    public void A_drag_that_ends_before_it_began_bowls_at_the_slowest_speed()
    {
        Input.MovePointer(new Vector2(640, 100));
        Host.Tick(FrameSeconds);
        Launcher.DragStart();
        Input.MovePointer(new Vector2(640, 500));
        Host.Clock.TimeScale = -1;
        Host.Tick(0.1f);
        Host.Clock.TimeScale = 1;
        Launcher.DragEnd();

        Assert.Equal(Min, BallBody.Velocity.Z, 4);
    }

    [Fact]
    public void Launching_directly_with_no_number_keeps_the_body_finite()
    {
        Ball.LaunchBall(new Vector3(float.NaN, float.PositiveInfinity, float.NaN));

        Assert.Equal(new Vector3(0, 0, Min), BallBody.Velocity);
    }

    [Fact]
    public void A_tap_or_a_drag_while_the_ball_rolls_launches_nothing()
    {
        Drag(new Vector2(640, 100), new Vector2(643, 103), 0.2f);
        Assert.False(Ball.IsBallInPlay);

        Drag(new Vector2(640, 100), new Vector2(640, 500), 0.2f);
        Drag(new Vector2(640, 100), new Vector2(900, 700), 0.05f);
        Assert.InRange(BallBody.Velocity.X, -0.02f, 0.02f);
    }

    [Theory]
    [InlineData(0.40f, 0.10f, 0.40f)] // would reach the limit: refused whole
    [InlineData(0.40f, 0.04f, 0.44f)]
    [InlineData(0.45f, -0.05f, 0.45f)] // at the limit no nudge is taken, not even back
    [InlineData(-0.30f, -0.05f, -0.35f)]
    public void Nudges_stay_inside_the_start_limit(float startX, float nudge, float endX)
    {
        Ball.Transform.Position = Ball.Transform.Position with { X = startX };

        Ball.MoveStartPosition(nudge);

        Assert.Equal(endX, Ball.Transform.Position.X, 4);
    }

    [Fact]
    public void Reset_forgets_the_nudge_stops_and_hides_the_ball()
    {
        var start = Ball.StartPosition;
        Ball.MoveStartPosition(0.1f);
        Ball.LaunchBall(new Vector3(0, 0, 2000));
        Ball.MoveStartPosition(0.1f);
        Run(1);

        var ball = Ball;
        ball.ResetBall();

        Assert.Equal(start, ball.Transform.Position);
        Assert.False(ball.SceneObject.ActiveSelf);
        Assert.False(ball.IsBallInPlay);
        Assert.False(ball.GetComponent<Engine.Physics.Rigidbody>()!.UseGravity);
    }

    [Fact]
    public void A_colour_name_picks_the_last_look_of_that_name_and_an_unknown_one_changes_nothing()
    {
        var ball = Ball;
        var drawn = ball.GetComponent<MeshRenderer>()!;
        var later = new Material("Red");
        ball.Materials = [new Material("Red"), later];
        ball.ChangeBallColour("Red");
        ball.ChangeBallColour("red");

        Assert.Same(later, drawn.Material);
    }

    [Fact]
    public void The_camera_follows_the_ball_and_stops_short_of_the_pins()
    {
        var camera = Host.FindComponent<CameraController>()!;
        var offset = camera.Transform.Position - Ball.Transform.Position;
        Ball.LaunchBall(new Vector3(0, 0, 7 * Factor));

        Run(1);
        Assert.Equal(offset.Z, camera.Transform.Position.Z - Ball.Transform.Position.Z, 2);

        Run(2.5);
        Assert.True(Ball.Transform.Position.Z > GameSceneLayout.CameraStopZ + 1);
        Assert.InRange(camera.Transform.Position.Z - offset.Z, GameSceneLayout.CameraStopZ - 0.2f, GameSceneLayout.CameraStopZ);
    }

    [Fact]
    public void The_nudge_controls_move_the_waiting_ball_and_leave_a_hidden_one_alone()
    {
        var right = Host.Scenes.Current.Objects.First(o => o.Name == "NudgeRight").Get<LaneButton>()!;
        var x = Ball.Transform.Position.X;

        right.Press();
        Assert.Equal(x + GameSceneLayout.NudgeStep, Ball.Transform.Position.X, 4);

        var ball = Ball;
        ball.SceneObject.SetActive(false);
        right.Press();
        Assert.Equal(x + GameSceneLayout.NudgeStep, ball.Transform.Position.X, 4);
    }
}
