/*
 * Long simulated runs of a thin box, a ragdoll, a tower and a hull pin are measured against
 * tolerances for drift, lean and leftover speed. Each test builds its own PhysicsScene, places
 * bodies in it directly or through SampleScenes, steps it with Run and then reads the bodies'
 * poses back. TiltDegrees reduces a rotation to one lean angle for the upright checks. The last
 * test plays a whole lane twice and compares the end states exactly.
 */
using System.Numerics;
using Oskerfell.Engine.Physics;

namespace Oskerfell.Engine.Tests.Physics;

public class StabilityTests
{
    private static float TiltDegrees(Quaternion rotation)
    {
        // The turned up axis has unit length, so its Y is the cosine of the lean; a turn about the
        // vertical leaves the result at 0.
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // Rounding can push Y just past 1, where Acos returns NaN, hence the clamp.
        return MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>
    /// With sleeping forbidden, the contacts have to hold the box still for the whole run instead
    /// of the body being frozen.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tall_thin_box_stands_on_the_floor_for_five_minutes_without_drift_sinking_or_jitter(bool allowSleep)
    {
        using var scene = new PhysicsScene();
        scene.World.AllowSleep = allowSleep;
        scene.Floor();
        var pin = scene.Box("Pin", new Vector3(0, 0.19f, 0), new Vector3(0.12f, 0.38f, 0.12f), SampleScenes.PinMass);
        // The first second lets the box settle into contact, so that small shift does not count as
        // drift.
        scene.Run(1f);
        var settled = pin.Position;

        var worstTilt = 0f;
        var worstSpeed = 0f;
        for (var second = 0; second < 300; second++)
        {
            scene.Run(1f);
            worstTilt = Math.Max(worstTilt, TiltDegrees(pin.Rotation));
            worstSpeed = Math.Max(worstSpeed, pin.Velocity.Length());
        }

        Assert.True(Vector3.Distance(settled, pin.Position) < 0.001f, $"drifted from {settled} to {pin.Position}");
        // 0.19 is half the box's height, so a lower centre means it has sunk into the floor.
        Assert.Equal(0.19f, pin.Position.Y, 0.002f);
        Assert.True(worstTilt < 0.5f, $"tilted {worstTilt}°");
        Assert.True(worstSpeed < 0.01f, $"jittered at {worstSpeed} m/s");
    }

    [Theory]
    [InlineData(0.5f, 0.3f, 0f)]
    [InlineData(0.4f, 1.2f, -4f)]
    [InlineData(0.8f, 2.8f, 3f)]
    public void A_dropped_ragdoll_comes_to_rest_in_one_piece_within_its_joint_limits(float height, float tumble, float spin)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var holder = scene.Host.CreateObject("Ragdoll");
        // The holder marks the ragdoll's feet, so height is the feet's distance from the floor;
        // tumble is in radians.
        holder.Transform.Position = new Vector3(0, height, 0);
        holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 0.4f, 0.5f)), tumble);
        var bodies = SampleScenes.Ragdoll(holder);
        Assert.Equal(10, bodies.Count);
        // Ragdoll adds the torso first, so the spin goes to the part that the others hang from.
        bodies[0].AngularVelocity = new Vector3(spin, 0, 4);

        var fastest = 0f;
        // Stepping singly lets the peak speed be read after each step, so a short kick from a
        // joint is not missed.
        for (var i = 0; i < 720; i++)
        {
            scene.Run(PhysicsScene.Step);
            foreach (var body in bodies) fastest = Math.Max(fastest, body.Velocity.Length());
        }

        // Free fall from h reaches sqrt(2gh): 0.5 m gives about 3.1 m/s, so the limit there is
        // about 5.1. The extra 2 m/s allows for spin and for parts that start above the feet.
        Assert.True(fastest < MathF.Sqrt(2 * 9.81f * height) + 2f, $"a part flew off at {fastest} m/s");
        foreach (var body in bodies)
        {
            Assert.True(body.Velocity.Length() < 0.05f && body.AngularVelocity.Length() < 0.2f, $"{body.Name} still moving: {body.Velocity}, {body.AngularVelocity}");
            // The torso's centre is at 0.22 m when standing, so the upper bound also fails a
            // ragdoll that stayed upright.
            Assert.True(body.Position.Y > -0.01f && body.Position.Y < 0.15f, $"{body.Name} at {body.Position}");
            Assert.True(Vector3.Distance(body.Position, bodies[0].Position) < 0.35f, $"{body.Name} torn away to {body.Position}");
        }
        foreach (var joint in holder.GetAllInChildren<BallSocketJoint>())
        {
            Assert.True(joint.IsJoined);
            Assert.True(joint.CurrentSwing <= joint.ConeLimit + 3f, $"{joint.Name} swung {joint.CurrentSwing}° past {joint.ConeLimit}°");
            Assert.True(Math.Abs(joint.CurrentTwist) <= joint.TwistLimit + 3f, $"{joint.Name} twisted {joint.CurrentTwist}° past {joint.TwistLimit}°");
            // The anchor is measured to the connected body's centre, not to a matching anchor. As
            // built, that distance is at most about 0.074 m, so 0.2 m means the joint has come
            // apart.
            var own = joint.Transform.TransformPoint(joint.Anchor);
            var parent = joint.ConnectedBody!.Transform;
            Assert.True(Vector3.Distance(own, parent.Position) < 0.2f);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tower_of_boxes_stays_stacked(bool allowSleep)
    {
        using var scene = new PhysicsScene();
        scene.World.AllowSleep = allowSleep;
        scene.Floor();
        var boxes = new List<Rigidbody>();
        for (var i = 0; i < 8; i++)
            boxes.Add(scene.Box($"Box{i}", new Vector3(0, 0.15f + i * 0.3f, 0), new Vector3(0.3f, 0.3f, 0.3f), mass: 2f));

        scene.Run(60f);

        for (var i = 0; i < boxes.Count; i++)
        {
            var expected = new Vector3(0, 0.15f + i * 0.3f, 0);
            // Each box is held to its absolute starting place, so small sinking that adds up
            // through the stack shows at the top.
            Assert.True(Vector3.Distance(expected, boxes[i].Position) < 0.005f, $"{boxes[i].Name} moved to {boxes[i].Position}");
            Assert.True(TiltDegrees(boxes[i].Rotation) < 0.5f);
        }
    }

    [Theory]
    [InlineData(5f, false)]
    [InlineData(25f, true)]
    public void A_hull_pin_let_go_at_a_tilt_rights_itself_or_falls_by_where_its_centre_of_mass_is(float tiltDegrees, bool falls)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var pin = scene.Host.CreateObject("Pin");
        pin.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tiltDegrees * MathF.PI / 180f);
        // The pin turns about its foot's centre: at 5° the edge of the 0.026 m foot dips about 2.3
        // mm, which the 4 mm lift clears.
        pin.Transform.Position = new Vector3(0, 0.004f, 0);
        pin.Add<ConvexHullCollider>(c => c.Points = SampleScenes.PinHull());
        var body = pin.Add<Rigidbody>(r => r.Mass = SampleScenes.PinMass);

        scene.Run(3f);

        // A pin tips once its centre of mass passes the foot's edge, at atan(0.026 / height). This
        // range puts that between about 7° and 15°, so 5° must right itself and 25° must fall.
        Assert.InRange(body.CenterOfMass.Y, 0.1f, 0.2f);
        var tilt = TiltDegrees(body.Rotation);
        if (falls) Assert.True(tilt > 60f, $"stayed up at {tilt}°");
        else Assert.True(tilt < 0.5f, $"left leaning at {tilt}°");
    }

    [Fact]
    public void The_same_scene_stepped_twice_ends_in_the_same_place_bit_for_bit()
    {
        static List<Vector3> Run()
        {
            using var scene = new PhysicsScene();
            var (ball, pins, ragdollBodies) = SampleScenes.Lane(scene.Host, ballSpeed: 8f, ragdolls: true);
            scene.Run(3.5f);
            var result = new List<Vector3> { ball.Position };
            foreach (var body in pins.Concat(ragdollBodies))
            {
                result.Add(body.Position);
                var r = body.Rotation;
                // W is left out: for a unit quaternion the other three fix it up to its sign.
                result.Add(new Vector3(r.X, r.Y, r.Z));
            }
            return result;
        }

        var first = Run();
        var second = Run();

        // No tolerance here: the floats themselves must match, in the same order.
        Assert.Equal(first, second);
        // Two runs in which nothing happened would match as well, so the ball must have come
        // within a metre of the head pin.
        Assert.True(first[0].Z > SampleScenes.HeadPinZ - 1f, $"ball never reached the pins: {first[0]}");
    }
}
