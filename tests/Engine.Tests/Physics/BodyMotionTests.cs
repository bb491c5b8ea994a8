using System.Numerics;
using Oskerfell.Engine.Physics;

namespace Oskerfell.Engine.Tests.Physics;

public class BodyMotionTests
{
    [Theory]
    [InlineData(true, -4.905f)] // ½ g t² after one second
    [InlineData(false, 0f)]
    public void Gravity_pulls_only_bodies_that_use_it(bool useGravity, float expectedDrop)
    {
        using var scene = new PhysicsScene();
        var body = scene.Sphere("Ball", new Vector3(0, 10, 0), 0.1f);
        body.UseGravity = useGravity;

        scene.Run(1f);

        Assert.Equal(10 + expectedDrop, body.Position.Y, 0.1f);
        Assert.Equal(useGravity ? -9.81f : 0f, body.Velocity.Y, 0.1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // as an animation moves the sweep bar
    public void A_kinematic_body_ignores_gravity_and_pushes_a_dynamic_one_aside(bool byTransform)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var pusher = scene.Box("Pusher", new Vector3(-1, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        pusher.IsKinematic = true;
        var crate = scene.Box("Crate", new Vector3(0, 0.2f, 0), new Vector3(0.4f, 0.4f, 0.4f), mass: 5f);
        scene.Run(0.5f);

        for (var i = 0; i < 120; i++)
        {
            var next = pusher.Position + new Vector3(1.5f * PhysicsScene.Step, 0, 0);
            if (byTransform) pusher.Transform.Position = next;
            else pusher.MovePosition(next);
            scene.Run(PhysicsScene.Step);
        }

        Assert.Equal(0.25f, pusher.Position.Y, 0.001f);
        Assert.Equal(0.5f, pusher.Position.X, 0.01f);
        Assert.True(crate.Position.X > pusher.Position.X + 0.4f, $"crate at {crate.Position}, pusher at {pusher.Position}");

        // Switched to dynamic at run time, the former pusher keeps the speed it was moved with,
        // then friction stops it on the floor it now rests on.
        pusher.IsKinematic = false;
        scene.Run(2f);
        Assert.Equal(0.25f, pusher.Position.Y, 0.005f);
        Assert.InRange(pusher.Position.X, 0.55f, 1.5f);
        Assert.Equal(0f, pusher.Velocity.Length(), 0.01f);
    }

    [Fact]
    public void MoveRotation_turns_a_kinematic_body_to_the_target_within_one_step_and_then_holds_it()
    {
        using var scene = new PhysicsScene();
        var paddle = scene.Box("Paddle", new Vector3(0, 1, 0), new Vector3(1f, 0.1f, 0.1f));
        paddle.IsKinematic = true;
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);

        paddle.MoveRotation(target);
        scene.Run(PhysicsScene.Step);
        Assert.True(Quaternion.Dot(paddle.Rotation, target) > 0.99999f, $"at {paddle.Rotation}");
        Assert.Equal(0.4f * 120, paddle.AngularVelocity.Y, 0.5f);

        scene.Run(0.5f);
        Assert.Equal(Vector3.Zero, paddle.AngularVelocity);
        Assert.True(Quaternion.Dot(paddle.Rotation, target) > 0.99999f);
        Assert.Equal(new Vector3(0, 1, 0), paddle.Position);
    }

    [Fact]
    public void A_kinematic_body_moved_far_in_one_go_jumps_there_without_flinging_what_it_passes()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var crate = scene.Box("Crate", new Vector3(0, 0.2f, 0), new Vector3(0.4f, 0.4f, 0.4f));
        var bar = scene.Box("Bar", new Vector3(-3, 0.2f, 0), new Vector3(0.2f, 0.4f, 2f));
        bar.IsKinematic = true;
        scene.Run(1f);

        bar.Transform.Position = new Vector3(3, 0.2f, 0);
        scene.Run(1f);

        Assert.Equal(new Vector3(3, 0.2f, 0), bar.Position);
        Assert.True(Vector3.Distance(crate.Position, new Vector3(0, 0.2f, 0)) < 0.01f, $"crate moved to {crate.Position}");
    }

    [Theory]
    [InlineData(0f, 0f, 0.8f)]
    [InlineData(0.8f, 0.3f, 0.8f)]
    [InlineData(0f, 0f, 0f)]
    public void Materials_set_how_far_a_body_slides_and_how_high_it_bounces(float friction, float bounce, float floorFriction)
    {
        using var scene = new PhysicsScene();
        var floor = scene.Floor();
        floor.Get<BoxCollider>()!.Material = new PhysicsMaterial { Friction = floorFriction, Restitution = 0 };
        var sled = scene.Box("Sled", new Vector3(0, 0.1f, 0), new Vector3(0.2f, 0.2f, 0.2f));
        sled.Material = new PhysicsMaterial { Friction = friction };
        sled.Velocity = new Vector3(3, 0, 0);
        var ball = scene.Sphere("Ball", new Vector3(5, 2, 5), 0.1f);
        ball.Material = new PhysicsMaterial { Restitution = bounce, Friction = friction };

        var highestAfterBounce = 0f;
        var bounced = false;
        for (var i = 0; i < 240; i++)
        {
            scene.Run(PhysicsScene.Step);
            bounced |= ball.Velocity.Y > 0.5f;
            if (bounced) highestAfterBounce = Math.Max(highestAfterBounce, ball.Position.Y);
        }

        var grip = Math.Max(friction, floorFriction);
        if (grip == 0) Assert.True(sled.Position.X > 5.9f, $"a frictionless sled should glide on: {sled.Position}");
        else Assert.Equal(9f / (2 * 9.81f * grip), sled.Position.X, 0.1f); // v² / 2µg
        if (bounce > 0) Assert.InRange(highestAfterBounce, 0.1f + 1.9f * bounce * bounce * 0.6f, 0.1f + 1.9f * bounce * bounce * 1.2f);
        else Assert.False(bounced);
    }

    [Theory]
    [InlineData(AxisLock.PositionY)]
    [InlineData(AxisLock.Position)]
    [InlineData(AxisLock.All)]
    public void An_axis_lock_holds_until_it_is_lifted_at_run_time(AxisLock locks)
    {
        using var scene = new PhysicsScene();
        var body = scene.Box("Pin", new Vector3(0, 5, 0), new Vector3(0.1f, 0.4f, 0.1f));
        body.Locks = locks;
        scene.Run(1f);
        body.AddImpulse(new Vector3(0.2f, 0, 0), body.Position + new Vector3(0, 0.2f, 0));
        scene.Run(0.5f);

        Assert.Equal(5f, body.Position.Y, 0.001f);
        if ((locks & AxisLock.RotationZ) != 0) Assert.True(Quaternion.Dot(body.Rotation, Quaternion.Identity) > 0.99999f);

        body.Locks = AxisLock.None;
        scene.Run(0.5f);
        Assert.True(body.Position.Y < 4f, $"still at {body.Position}");
    }

    [Fact]
    public void A_body_at_rest_falls_asleep_and_wakes_when_hit()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var crate = scene.Box("Crate", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        scene.Run(2f);
        Assert.True(crate.IsSleeping);
        var restingAt = crate.Position;

        var ball = scene.Sphere("Ball", new Vector3(-2, 0.25f, 0), 0.1f, mass: 2f);
        ball.Velocity = new Vector3(6, 0, 0);
        ball.UseGravity = false;
        scene.Run(0.5f);

        Assert.False(crate.IsSleeping);
        Assert.True(crate.Position.X > restingAt.X + 0.05f, $"crate did not move: {crate.Position}");
    }

    [Fact]
    public void Sleep_and_WakeUp_are_obeyed_even_on_the_step_the_body_was_moved()
    {
        using var scene = new PhysicsScene();
        var ball = scene.Sphere("Ball", new Vector3(0, 3, 0), 0.1f);
        scene.Run(0.2f);

        ball.Velocity = Vector3.Zero;
        ball.Position = new Vector3(1, 3, 0);
        ball.Sleep();
        scene.Run(1f);
        Assert.True(ball.IsSleeping);
        Assert.Equal(1f, ball.Position.X);
        Assert.Equal(3f, ball.Position.Y, 0.001f);

        ball.WakeUp();
        scene.Run(0.5f);
        Assert.False(ball.IsSleeping);
        Assert.True(ball.Position.Y < 2.9f);
    }

    [Fact]
    public void Non_finite_values_are_refused_with_a_warning_and_change_nothing()
    {
        using var scene = new PhysicsScene();
        var body = scene.Sphere("Ball", new Vector3(0, 1, 0), 0.1f);
        body.UseGravity = false;
        body.Velocity = new Vector3(1, 0, 0);
        scene.Run(0.1f);

        var nan = new Vector3(float.NaN, 0, 0);
        var inf = new Vector3(0, float.PositiveInfinity, 0);
        body.Velocity = nan;
        body.AngularVelocity = inf;
        body.AddForce(inf);
        body.AddImpulse(nan);
        body.Position = nan;
        body.MovePosition(inf);
        body.Mass = float.NaN;
        body.Transform.Position = nan; // behind the body's back: put right at the next step
        scene.Run(0.1f);

        Assert.Equal(new Vector3(1, 0, 0), body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        Assert.Equal(1f, body.Mass);
        Assert.True(float.IsFinite(body.Position.X));
        Assert.Equal(0.2f, body.Position.X, 0.01f);
        Assert.Equal(8, scene.Warnings.Count);
    }

    [Fact]
    public void A_compound_body_turns_about_its_centre_of_mass()
    {
        using var scene = new PhysicsScene();
        var obj = scene.Host.CreateObject("Dumbbell");
        obj.Add<SphereCollider>(c => c.Radius = 0.1f);
        var far = obj.CreateChild("Weight");
        far.Transform.LocalPosition = new Vector3(1, 0, 0);
        far.Add<SphereCollider>(c => c.Radius = 0.1f);
        var body = obj.Add<Rigidbody>(r => r.UseGravity = false);

        Assert.Equal(0.5f, body.CenterOfMass.X, 0.001f);

        body.AngularVelocity = new Vector3(0, MathF.PI, 0);
        scene.Run(1f); // half a turn about the middle

        Assert.Equal(1f, obj.Transform.Position.X, 0.01f);
        Assert.Equal(0f, far.Transform.Position.X, 0.01f);
    }
}
