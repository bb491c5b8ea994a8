using System.Numerics;
using Oskerfell.Engine.Physics;

namespace Oskerfell.Engine.Tests.Physics;

public class CollisionTests
{
    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    public void A_fast_ball_with_continuous_collision_does_not_pass_through_a_thin_wall(float speed)
    {
        using var scene = new PhysicsScene();
        var wall = scene.Host.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 1, 0);
        wall.Add<BoxCollider>(c => c.Size = new Vector3(0.02f, 2f, 2f));
        var ball = scene.Sphere("Ball", new Vector3(-3, 1, 0), SampleScenes.BallRadius, SampleScenes.BallMass);
        ball.UseGravity = false;
        ball.ContinuousCollision = true;
        ball.Velocity = new Vector3(speed, 0, 0);

        scene.Run(0.5f);

        Assert.True(ball.Position.X < 0, $"ball went through, at {ball.Position}");
        Assert.True(ball.Velocity.X <= 0.01f, $"ball still moving into the wall at {ball.Velocity}");
    }

    /// <summary>
    /// A heavy sphere at 7 m/s clips a resting light one at three offsets. Looking for contacts once a
    /// 1/120 s step, the struck sphere left up to 13° off the line between the centres at first touch;
    /// steps cut into passes of at most 1.5 cm keep it within 3°. A steady push moves a body as far
    /// whether its steps are cut or not.
    /// </summary>
    [Theory]
    [InlineData(0.03f)]
    [InlineData(0.08f)]
    [InlineData(0.14f)]
    public void Steps_cut_into_passes_send_a_struck_body_off_along_the_line_of_first_touch(float offset)
    {
        const float ballRadius = 0.1085f, pinRadius = 0.06f;
        var surface = new PhysicsMaterial { Friction = 0f, Restitution = 0.5f };
        using var scene = new PhysicsScene();
        scene.World.Gravity = Vector3.Zero;
        scene.World.AllowSleep = false;
        scene.World.MaxTravelPerPass = 0.015f;
        var ball = scene.Sphere("Ball", new Vector3(offset, 0, -0.5f), ballRadius, 7f);
        var pin = scene.Sphere("Pin", Vector3.Zero, pinRadius, 1.5f);
        var pushed = scene.Sphere("Pushed", new Vector3(5, 0, 0), 0.1f);
        foreach (var body in new[] { ball, pin })
        {
            body.Material = surface;
            body.PreciseContacts = true;
        }
        scene.Run(PhysicsScene.Step);
        ball.Velocity = new Vector3(0, 0, 7f);

        for (var i = 0; i < 60; i++)
        {
            pushed.AddForce(new Vector3(0, 2f, 0));
            scene.Run(PhysicsScene.Step);
        }

        var left = MathF.Atan2(-pin.Velocity.X, pin.Velocity.Z) * 180 / MathF.PI;
        var line = MathF.Asin(offset / (ballRadius + pinRadius)) * 180 / MathF.PI;
        Assert.True(MathF.Abs(left - line) < 3f, $"struck body left at {left:F1}°, the line of first touch is at {line:F1}°");
        // 2 N on 1 kg for half a second, each push counted from the step after it was given.
        Assert.Equal(1f, pushed.Velocity.Y, 0.02f);
    }

    [Fact]
    public void Contacts_begin_stay_and_end_on_both_objects_with_the_touch_described()
    {
        using var scene = new PhysicsScene();
        var floor = scene.Floor();
        var floorEvents = floor.Add<EventRecorder>();
        var ball = scene.Sphere("Ball", new Vector3(0, 0.5f, 0), 0.1f, mass: 2f);
        var ballEvents = ball.SceneObject.Add<EventRecorder>();

        scene.Run(1f);
        ball.Position = new Vector3(0, 3, 0);
        ball.Velocity = Vector3.Zero;
        scene.Run(PhysicsScene.Step * 2);

        Assert.Equal(["Begin Floor", "Stay Floor", "End Floor"], ballEvents.Folded());
        Assert.Equal(["Begin Ball", "Stay Ball", "End Ball"], floorEvents.Folded());
        Assert.True(ballEvents.Stays > 30, $"only {ballEvents.Stays} stays");

        var touch = ballEvents.Begins[0];
        Assert.Same(floor, touch.Other);
        Assert.Equal(0f, touch.Point.Y, 0.02f);
        Assert.True(touch.Normal.Y > 0.99f, $"normal for the ball should point up from the floor: {touch.Normal}");
        Assert.True(touch.RelativeVelocity.Y < -2.5f, $"ball should have been falling at about 3 m/s: {touch.RelativeVelocity}");
        var seenByFloor = floorEvents.Begins[0];
        Assert.Same(ball.SceneObject, seenByFloor.Other);
        Assert.True(seenByFloor.Normal.Y < -0.99f);
        Assert.Equal(-touch.RelativeVelocity, seenByFloor.RelativeVelocity);
    }

    [Fact]
    public void A_body_resting_asleep_stays_in_contact_and_a_destroyed_one_ends_its_contacts_once()
    {
        using var scene = new PhysicsScene();
        var floor = scene.Floor();
        var floorEvents = floor.Add<EventRecorder>();
        var crate = scene.Box("Crate", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        scene.Run(3f);
        Assert.True(crate.IsSleeping);
        var stays = floorEvents.Stays;
        scene.Run(1f);
        Assert.Equal(stays, floorEvents.Stays); // no stay spam while both rest

        crate.SceneObject.Destroy();
        scene.Run(0.5f);

        Assert.Equal(["Begin Crate", "Stay Crate", "End Crate"], floorEvents.Folded());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Ignored_pairs_pass_through_each_other(bool ignore)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var lower = scene.Box("Lower", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var upper = scene.Box("Upper", new Vector3(0, 1.5f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        scene.World.IgnoreCollision(lower.SceneObject, upper.SceneObject, ignore);

        scene.Run(2f);

        Assert.Equal(ignore ? 0.25f : 0.75f, upper.Position.Y, 0.01f);
        Assert.Equal(ignore, scene.World.IsIgnoringCollision(upper.SceneObject, lower.SceneObject));
    }

    [Fact]
    public void Raycast_finds_the_floor_surface_and_passes_through_triggers_unless_asked()
    {
        using var scene = new PhysicsScene();
        var floor = scene.Floor();
        var volume = scene.Host.CreateObject("Volume");
        volume.Transform.Position = new Vector3(0, 1, 0);
        volume.Add<BoxCollider>(c =>
        {
            c.Size = Vector3.One;
            c.IsTrigger = true;
        });

        Assert.True(scene.World.Raycast(new Vector3(0.3f, 5, 0), -Vector3.UnitY, 100f, out var hit));
        Assert.Same(floor, hit.Object);
        Assert.Null(hit.Rigidbody);
        Assert.Equal(0f, hit.Point.Y, 0.001f);
        Assert.Equal(5f, hit.Distance, 0.001f);
        Assert.True(hit.Normal.Y > 0.99f);

        Assert.True(scene.World.Raycast(new Vector3(0.3f, 5, 0), -Vector3.UnitY, 100f, out var triggerHit, hitTriggers: true));
        Assert.Same(volume, triggerHit.Object);
        Assert.False(scene.World.Raycast(new Vector3(0.3f, 5, 0), Vector3.UnitY, 100f, out _));
        Assert.False(scene.World.Raycast(new Vector3(0.3f, 5, 0), -Vector3.UnitY, 4f, out _));
    }
}
