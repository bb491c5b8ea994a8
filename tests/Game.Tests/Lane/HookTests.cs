using System.Numerics;
using Oskerfell.Engine.Input;
using Oskerfell.Game.Lane;
using Oskerfell.Game.Scenes;
using static Oskerfell.Game.Assets.Models.LaneDimensions;

namespace Oskerfell.Game.Tests.Lane;

public class HookTests : LaneFixture
{
    private static readonly float[] Marks = [3, 6, 9, 12, 14, 16, 17.5f];

    /// <summary>Bowls from <paramref name="x"/> and returns the ball's X as it passes each of <see cref="Marks"/>.</summary>
    private float[] Bowl(float x, Vector3 velocity, float rpm)
    {
        var body = BallBody;
        body.Position = body.Position with { X = x };
        Ball.LaunchBall(velocity * GameSceneLayout.VelocityFactor, rpm);
        var seen = new float[Marks.Length];
        var next = 0;
        var end = Host.Clock.Time + 8;
        while (next < Marks.Length && Ball.IsBallInPlay && Host.Clock.Time < end)
        {
            Host.Tick(FrameSeconds);
            while (next < Marks.Length && body.Position.Z >= Marks[next]) seen[next++] = body.Position.X;
        }
        Assert.Equal(Marks.Length, next);
        return seen;
    }

    [Theory]
    [InlineData(0f, 0f, 7f, 0f)]          // no spin: a straight line, as ever
    [InlineData(0.2f, -0.02f, 9f, 0f)]
    [InlineData(-0.2f, 0.1f, 8f, 120f)]   // spun to the right: skids, hooks right in the dry, rolls out
    [InlineData(0.45f, -0.05f, 8f, -200f)] // a strong hook to the left, from the right edge
    [InlineData(0.2f, 0.35f, 8f, -300f)]   // swung out to the right and hooked back into the pocket
    [InlineData(-0.3f, 0f, 5f, 60f)]      // slow with a little spin: hooks early
    public void The_ball_runs_the_line_the_oil_pattern_predicts_hooking_only_with_spin(float x, float vx, float vz, float rpm)
    {
        var seen = Bowl(x, new Vector3(vx, 0, vz), rpm);

        var path = new BallPath();
        path.Plan(OilPattern.Standard, BallRadius, 9.81f, new Vector2(x, Ball.StartPosition.Z), new Vector2(vx, vz), Ball.Spin(new Vector3(vx, 0, vz), rpm));
        for (var i = 0; i < Marks.Length; i++)
        {
            var predicted = path.PositionAt(path.TimeAtZ(Marks[i])).X;
            Assert.True(MathF.Abs(seen[i] - predicted) < BoardWidth, $"at Z {Marks[i]}: rolled at X {seen[i]:F3}, predicted {predicted:F3}");
            var straight = x + vx * (Marks[i] - Ball.StartPosition.Z) / vz;
            if (rpm == 0) Assert.Equal(straight, seen[i], 2);
        }
        var hook = seen[^1] - (x + vx * (Marks[^1] - Ball.StartPosition.Z) / vz);
        if (rpm != 0) Assert.True(hook * MathF.Sign(rpm) > 0.1f, $"hooked {hook:F3} m");
    }

    private const float MetresPerSecondInMph = 0.44704f;

    [Theory]
    [InlineData(0f, 0f)]         // down the middle at the head pin
    [InlineData(0.3f, -0.013f)]  // from the right, angled in at the head pin
    public void A_straight_ball_at_8_m_s_picks_up_its_roll_and_meets_the_pins_about_3_mph_slower(float x, float vx)
    {
        var body = BallBody;
        body.Position = body.Position with { X = x };
        Ball.LaunchBall(new Vector3(vx, 0, 8f) * GameSceneLayout.VelocityFactor);
        // Read a frame's roll before it can touch the head pin's belly.
        var contactZ = FoulLineToHeadPin - BallRadius - 0.06f - 0.15f;
        var end = Host.Clock.Time + 5;
        while (body.Position.Z < contactZ && Host.Clock.Time < end) Host.Tick(FrameSeconds);

        var velocity = body.Velocity;
        var speed = new Vector2(velocity.X, velocity.Z).Length();
        var lost = (new Vector2(vx, 8f).Length() - speed) / MetresPerSecondInMph;
        Assert.InRange(lost, 2.5f, 3.5f);
        // Rolling, not skidding: the boards under it no longer slip.
        var slip = velocity + Vector3.Cross(body.AngularVelocity, new Vector3(0, -BallRadius, 0));
        Assert.True(new Vector2(slip.X, slip.Z).Length() < 0.05f, $"still slipping at {slip} m/s");
    }

    /// <summary>
    /// A drag as a hand makes it on the 540-pixel-wide window: up the screen from its middle, first along
    /// <paramref name="slantPixels"/> of sideways run, then curling by <paramref name="curlDegrees"/> for its last stretch.
    /// </summary>
    private void DragByHand(float slantPixels, float curlDegrees)
    {
        var input = InputState.Of(Host);
        input.ScreenSize = new Vector2(540, 960);
        var from = new Vector2(270, 150);
        var turn = from + new Vector2(slantPixels, 330);
        var bend = curlDegrees * MathF.PI / 180;
        var end = turn + 180 * Vector2.Normalize(new Vector2(
            MathF.Cos(bend) * slantPixels + MathF.Sin(bend) * 330, MathF.Cos(bend) * 330 - MathF.Sin(bend) * slantPixels));
        // The how-to card would take the press.
        Manager.HideInstructionsPanel();
        input.Simulate(new PointerScript().Press(from).MoveTo(turn, 0.14f).MoveTo(end, 0.07f).Release());
        RunUntil(() => Ball.IsBallInPlay, 1);
        Assert.True(Ball.IsBallInPlay);
    }

    [Theory]
    [InlineData(0f, 0f, 0)]      // straight up: no hook
    [InlineData(40f, 0f, 0)]     // a slant without a curl: straight, at an angle
    [InlineData(0f, 50f, 1)]     // curls right at its end: hooks right
    [InlineData(0f, -50f, -1)]   // curls left: hooks left
    [InlineData(60f, -60f, -1)]  // sets off right and curls hard left: out to the right, back to the left
    [InlineData(-50f, 45f, 1)]   // the mirror of it
    public void A_drag_that_curls_hooks_the_ball_the_way_it_curled_and_a_straight_one_rolls_straight(float slant, float curl, int hook)
    {
        DragByHand(slant, curl);

        var start = BallBody.Position;
        var early = start;
        var end = Host.Clock.Time + 6;
        while (Ball.IsBallInPlay && BallBody.Position.Z < 17.5f && Host.Clock.Time < end)
        {
            Host.Tick(FrameSeconds);
            if (BallBody.Position.Z < 4f) early = BallBody.Position;
        }
        var last = BallBody.Position;
        Assert.True(last.Z >= 17.5f || MathF.Abs(last.X) > LaneWidth / 2, $"the ball stopped at {last}");
        var straightOn = start.X + (early.X - start.X) / (early.Z - start.Z) * (last.Z - start.Z);
        var turned = last.X - straightOn;
        if (hook == 0) Assert.True(MathF.Abs(turned) < 0.03f, $"turned {turned:F3} m");
        else Assert.True(turned * hook > 0.15f, $"hooked {turned:F3} m, wanted {hook}");
    }
}
