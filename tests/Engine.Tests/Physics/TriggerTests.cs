/*
 * A trigger volume has to report bodies entering and leaving, whether they move through, are
 * destroyed or deactivated, or the volume itself is switched off. Setup puts a 2 m trigger box
 * around (0, 1, 0) and a ball without gravity at x = -3, with a recorder on each; the tests move
 * the ball, run the scene and compare the recorded lines. Setup returns the scene undisposed, so
 * each test takes over disposing it.
 */
using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Physics;

namespace Oskerfell.Engine.Tests.Physics;

public class TriggerTests
{
    private static (PhysicsScene Scene, EventRecorder Volume, Rigidbody Ball, EventRecorder BallEvents) Setup()
    {
        var scene = new PhysicsScene();
        var volume = scene.Host.CreateObject("Volume");
        volume.Transform.Position = new Vector3(0, 1, 0);
        volume.Add<BoxCollider>(c =>
        {
            c.Size = new Vector3(2, 2, 2);
            c.IsTrigger = true;
        });
        var ball = scene.Sphere("Ball", new Vector3(-3, 1, 0), 0.1f);
        ball.UseGravity = false;
        return (scene, volume.Add<EventRecorder>(), ball, ball.SceneObject.Add<EventRecorder>());
    }

    [Fact]
    public void A_body_passing_through_a_trigger_enters_and_exits_without_being_slowed()
    {
        var (scene, volume, ball, ballEvents) = Setup();
        using var _ = scene;
        ball.Velocity = new Vector3(5, 0, 0);

        // At 5 m/s the ball is at x = -0.5 after half a second, inside the box's -1 to 1, and at
        // 4.5 after the next second, well outside.
        scene.Run(0.5f);
        Assert.Equal(["Enter Ball"], volume.Events);
        scene.Run(1f);

        Assert.Equal(["Enter Ball", "Exit Ball"], volume.Events);
        Assert.Equal(["Enter Volume", "Exit Volume"], ballEvents.Events);
        Assert.Equal(new Vector3(5, 0, 0), ball.Velocity);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    public void A_body_that_leaves_the_world_inside_a_trigger_exits_once_and_reenters_when_back(string how)
    {
        var (scene, volume, ball, _) = Setup();
        using var __ = scene;
        ball.Position = new Vector3(0, 1, 0);
        scene.Run(0.5f);
        Assert.True(ball.IsSleeping || ball.Velocity == Vector3.Zero);
        scene.Run(1f); // asleep inside the trigger: no false exit
        Assert.Equal(["Enter Ball"], volume.Events);

        if (how == "destroy") ball.SceneObject.Destroy();
        else ball.SceneObject.SetActive(false);
        scene.Run(0.5f);
        Assert.Equal(["Enter Ball", "Exit Ball"], volume.Events);

        // Only the deactivated ball can come back; switching it on inside the volume must count as
        // a new entry.
        if (how == "deactivate")
        {
            ball.SceneObject.SetActive(true);
            scene.Run(0.2f);
            Assert.Equal(["Enter Ball", "Exit Ball", "Enter Ball"], volume.Events);
        }
    }

    [Fact]
    public void A_trigger_that_is_switched_off_lets_the_bodies_inside_exit()
    {
        var (scene, volume, ball, ballEvents) = Setup();
        using var _ = scene;
        ball.Position = new Vector3(0, 1, 0);
        scene.Run(0.2f);

        // The ball stays active, so its recorder is the one read for the exit.
        volume.SceneObject.SetActive(false);
        scene.Run(0.2f);

        Assert.Equal(["Enter Volume", "Exit Volume"], ballEvents.Events);
    }
}
