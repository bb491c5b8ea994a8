using System.Numerics;
using Oskerfell.Game.Scenes;
using static Oskerfell.Game.Assets.Models.LaneDimensions;

namespace Oskerfell.Game.Tests.Lane;

public class GutterTests : LaneFixture
{
    /// <summary>The middle of board 3 counted from the right edge (m right of the centre line).</summary>
    private const float BoardThree = LaneWidth / 2 - 2.5f * BoardWidth;

    [Theory]
    [InlineData(0.60f, 0f, 7f)]     // rolled down the right channel from the start
    [InlineData(-0.60f, 0f, 7f)]
    [InlineData(0.66f, 0f, 9.5f)]   // fast, along the channel's bottom
    [InlineData(0.30f, 0.3f, 7f)]   // drifting off the boards
    [InlineData(-0.30f, -0.6f, 7f)] // thrown hard sideways: crosses the channel and meets its far side
    [InlineData(0.45f, 0.6f, 4f)]   // slow, at a steep angle
    [InlineData(0f, 0.8f, 8f)]
    [InlineData(0.6f, 0f, 3f)]      // the slowest and the fastest a drag sends, down the channel
    [InlineData(-0.6f, 0f, 10f)]
    [InlineData(BoardThree, 0.04f, 6f)]    // drifting slowly over the edge from board 3: tips off the boards
    [InlineData(BoardThree, 0.04f, 8f)]    // the slowest drift at speed: over the edge only a few metres short of the deck
    [InlineData(-BoardThree, -0.06f, 8f)]
    [InlineData(BoardThree, 0.1f, 8f)]
    [InlineData(-BoardThree, -0.1f, 6f)]
    [InlineData(-0.45f, -0.5f, 8f)] // into the channel late and fast, across it into the kickbacks: runs on to the pit
    [InlineData(-0.15f, -0.51f, 9f)]
    [InlineData(-0.16f, 0.37f, 8.5f)]
    public void A_ball_off_the_boards_drops_in_runs_to_the_pit_and_the_machine_cycles_for_a_nought(float x, float across, float speed)
    {
        var recorder = RecordBowls();
        var body = BallBody;
        body.Position = body.Position with { X = x };
        Ball.LaunchBall(new Vector3(across, 0, speed) * GameSceneLayout.VelocityFactor);

        var inChannel = false;
        var farthest = 0f;
        var end = Host.Clock.Time + 20;
        while (Ball.IsBallInPlay && Host.Clock.Time < end)
        {
            Host.Tick(FrameSeconds);
            if (!Ball.IsBallInPlay) break;
            var p = body.Position;
            farthest = Math.Max(farthest, p.Z);
            var overChannel = MathF.Abs(p.X) > LaneWidth / 2;
            if (overChannel && p.Y < BallRadius - 0.02f) inChannel = true;
            if (inChannel && p.Z < PinDeckEndZ) Assert.True(overChannel, $"climbed back onto the boards at {p}");
        }

        Assert.True(inChannel, "never dropped into the channel");
        Assert.True(farthest > PinDeckEndZ, $"stopped at Z {farthest:F2}, short of the pit");
        Assert.All(Pins, pin => Assert.True(pin.IsStanding(), $"{pin.Name} fell"));
        Assert.Equal(0, Manager.ScoreKeeper.Frames[0].FirstBowl);
        RunUntil(() => recorder.AllowNextBowlCalls > 0, 10);
        Assert.True(recorder.AllowNextBowlCalls > 0, "the machine never lowered the pins");
        Assert.True(Ball.SceneObject.ActiveSelf);
    }
}
