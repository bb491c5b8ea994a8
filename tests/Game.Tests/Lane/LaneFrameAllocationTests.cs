using System.Numerics;
using Oskerfell.Engine.Physics;
using Oskerfell.Engine.Tests.Core;
using Oskerfell.Game.Lane;
using Oskerfell.Game.Scenes;

namespace Oskerfell.Game.Tests.Lane;

/// <summary>The lane runs every frame of a game: the roll, the pins and the ragdolls must not feed the collector.</summary>
[Collection(RunsAloneCollection.Name)]
public class LaneFrameAllocationTests : LaneFixture
{
    private const int RollFrames = 120;
    private const int FlightFrames = 120;

    [Fact]
    public void A_rolling_ball_allocates_nothing_per_frame_and_flying_ragdolls_next_to_nothing()
    {
        // A whole bowl first, so every path of a bowl (roll, fall, the machine's cycle) has run once;
        // a second one when the first left pins, so the measured ball meets a full rack.
        BowlAndWaitForTheReturn();
        if (!Pins.All(p => p.State == PinStatus.Standing)) BowlAndWaitForTheReturn();
        Run(1);

        Bowl();
        Run(0.1);
        var startZ = BallBody.Position.Z;
        var rolling = FrameAllocation.BytesOver(RollFrames, () => Host.Tick(FrameSeconds), warmUp: 0);
        Assert.True(BallBody.Position.Z > startZ + 5 && Pins.All(p => p.State == PinStatus.Standing), "the ball rolled the lane and has not reached the pins");

        RunUntil(() => Pins.Any(p => p.State != PinStatus.Standing), 5);
        Run(0.5);
        var ragdolls = Pins.Where(p => p.State != PinStatus.Standing).SelectMany(p => p.SceneObject.GetAllInChildren<Rigidbody>()).ToList();
        Assert.True(ragdolls.Count(b => !b.IsSleeping) >= 10, "ragdolls are flying");
        // A pin turning into its ragdoll builds the ragdoll's bodies once, which may be a while after it fell,
        // and the count of the pins down starts the machine once: frames with a fall, a takeover or the
        // count's look at the pins in them are left out.
        // What stays is the physics library's own bookkeeping inside its step: contact pairs made as limbs
        // touch something new and islands of bodies split and grown, in chunks of 40 to a few hundred bytes on
        // a frame in six or so. How much follows the order of its sets of bodies, that is the runtime's object
        // hash codes: between 25 and 80 bytes a frame on average from run to run of the same motion. So the
        // game's own code is held to nothing at all, and the library to no allocation on every frame, which
        // is what a delegate made on every step with contacts in it cost (64 bytes a frame).
        var physics = Host.GetService<PhysicsWorld>()!;
        long flying = 0, library = 0;
        var frames = 0;
        var libraryFrames = 0;
        for (var i = 0; i < FlightFrames; i++)
        {
            var before = LaneEvents();
            var libraryBefore = physics.LibraryStepBytes;
            var bytes = FrameAllocation.BytesOver(1, () => Host.Tick(FrameSeconds), warmUp: 0);
            if (LaneEvents() != before) continue;
            var libraryBytes = physics.LibraryStepBytes - libraryBefore;
            flying += bytes;
            library += libraryBytes;
            if (libraryBytes > 0) libraryFrames++;
            frames++;
        }

        Assert.True(rolling == 0, $"{rolling} bytes over {RollFrames} frames of the roll");
        Assert.True(frames > FlightFrames / 2, $"pins fell in {FlightFrames - frames} of {FlightFrames} frames");
        Assert.True(flying == library, $"the game's own code allocated {flying - library} bytes over {frames} frames of ragdolls flying");
        Assert.True(libraryFrames < frames / 3, $"the physics library allocated on {libraryFrames} of {frames} frames of ragdolls flying ({library} bytes)");
    }

    private (int FallenAndLimp, int Counted) LaneEvents() =>
        (Pins.Count(p => p.State != PinStatus.Standing) + Pins.Count(p => p.ActiveModel == ActiveModelType.Ragdoll), Counter.CurrentStandingCount);

    private void BowlAndWaitForTheReturn()
    {
        Bowl();
        RunUntil(() => !Ball.SceneObject.ActiveSelf, 20);
        RunUntil(() => Ball.SceneObject.ActiveSelf, 20);
    }

    /// <summary>The same hooked ball into the pocket each time.</summary>
    private void Bowl()
    {
        BallBody.Position = BallBody.Position with { X = 0.17f };
        Ball.LaunchBall(new Vector3(0.35f, 0, 8f) * GameSceneLayout.VelocityFactor, -260);
    }
}
