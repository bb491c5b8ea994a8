using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Physics;

namespace Oskerfell.Engine.Tests.Physics;

/// <summary>
/// Physics scenes shaped like the game's lane: a pin-sized ragdoll of ten bodies and a lane with ten
/// pins on their triangle and a ball. Shared by the tests and the physics benchmark.
/// </summary>
public static class SampleScenes
{
    public const float PinHeight = 0.38f;
    public const float PinMass = 1.5f;
    public const float PinSpacing = 0.3048f;
    public const float HeadPinZ = 18.29f;
    public const float BallRadius = 0.109f;
    public const float BallMass = 7f;

    /// <summary>
    /// Ten linked bodies in a standing pose with their feet at the parent's origin, 0.38 m tall. Limbs this
    /// thin catch on each other and twitch, so the parts pass through each other and collide only with the world.
    /// </summary>
    public static List<Rigidbody> Ragdoll(SceneObject parent)
    {
        var bodies = new List<Rigidbody>();
        var torso = Part(parent, "Torso", new Vector3(0, 0.22f, 0), bodies, 0.5f, o => o.Add<BoxCollider>(c => c.Size = new Vector3(0.10f, 0.14f, 0.06f)));
        var head = Part(torso.SceneObject, "Head", new Vector3(0, 0.11f, 0), bodies, 0.2f, o => o.Add<SphereCollider>(c => c.Radius = 0.04f));
        Join(head, torso, new Vector3(0, -0.04f, 0), Vector3.UnitY, 30, 20);
        foreach (var side in new[] { -1f, 1f })
        {
            var name = side < 0 ? "Left" : "Right";
            var upperArm = Part(torso.SceneObject, name + "UpperArm", new Vector3(side * 0.085f, 0.05f, 0), bodies, 0.075f, Limb(0.015f, 0.07f, CapsuleAxis.X));
            Join(upperArm, torso, new Vector3(-side * 0.035f, 0, 0), Vector3.UnitX, 70, 30);
            var forearm = Part(upperArm.SceneObject, name + "Forearm", new Vector3(side * 0.07f, 0, 0), bodies, 0.075f, Limb(0.013f, 0.07f, CapsuleAxis.X));
            Join(forearm, upperArm, new Vector3(-side * 0.035f, 0, 0), Vector3.UnitX, 60, 10);
            var thigh = Part(torso.SceneObject, name + "Thigh", new Vector3(side * 0.025f, -0.115f, 0), bodies, 0.15f, Limb(0.02f, 0.09f, CapsuleAxis.Y));
            Join(thigh, torso, new Vector3(0, 0.045f, 0), Vector3.UnitY, 50, 20);
            var shin = Part(thigh.SceneObject, name + "Shin", new Vector3(0, -0.075f, 0), bodies, 0.1f, Limb(0.018f, 0.07f, CapsuleAxis.Y));
            Join(shin, thigh, new Vector3(0, 0.035f, 0), Vector3.UnitY, 60, 10);
        }
        PhysicsWorld.Attach(parent.Host).IgnoreCollisionsWithin(parent);
        return bodies;
    }

    private static Action<SceneObject> Limb(float radius, float height, CapsuleAxis axis) =>
        o => o.Add<CapsuleCollider>(c =>
        {
            c.Radius = radius;
            c.Height = height;
            c.Axis = axis;
        });

    private static Rigidbody Part(SceneObject parent, string name, Vector3 localPosition, List<Rigidbody> bodies, float mass, Action<SceneObject> shape)
    {
        var obj = parent.CreateChild(name);
        obj.Transform.LocalPosition = localPosition;
        shape(obj);
        var body = obj.Add<Rigidbody>(r => r.Mass = mass);
        bodies.Add(body);
        return body;
    }

    private static void Join(Rigidbody part, Rigidbody to, Vector3 anchor, Vector3 axis, float cone, float twist) =>
        part.SceneObject.Add<BallSocketJoint>(j =>
        {
            j.ConnectedBody = to;
            j.Anchor = anchor;
            j.Axis = axis;
            j.ConeLimit = cone;
            j.TwistLimit = twist;
        });

    /// <summary>Outline of a pin turned about its axis: radius at each height, from foot to crown (metres).</summary>
    private static readonly (float Y, float R)[] PinProfile =
    [
        (0f, 0.026f), (0.05f, 0.055f), (0.12f, 0.06f), (0.20f, 0.04f), (0.26f, 0.024f), (0.30f, 0.03f), (0.35f, 0.028f), (PinHeight, 0.012f),
    ];

    /// <summary>Hull points of a pin standing on its origin.</summary>
    public static Vector3[] PinHull(int segments = 10)
    {
        var points = new List<Vector3>();
        foreach (var (y, r) in PinProfile)
            for (var i = 0; i < segments; i++)
            {
                var a = MathF.Tau * i / segments;
                points.Add(new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a)));
            }
        return points.ToArray();
    }

    /// <summary>Spots of the ten pins on the deck (x across, z down the lane).</summary>
    public static IEnumerable<Vector3> PinSpots()
    {
        var rowDepth = PinSpacing * MathF.Sqrt(3) / 2;
        for (var row = 0; row < 4; row++)
            for (var i = 0; i <= row; i++)
                yield return new Vector3((i - row / 2f) * PinSpacing, 0, HeadPinZ + row * rowDepth);
    }

    /// <summary>
    /// The lane: deck, gutters, side boards and pit as static boxes, ten pins (convex hulls, or compounds of a
    /// capsule body and a sphere head with <paramref name="compoundPins"/>), and the ball at the foul line rolling
    /// at <paramref name="ballSpeed"/> m/s. With <paramref name="ragdolls"/> each pin also carries a ten-body
    /// ragdoll dropped behind the foul line, so the scene holds 100 more moving bodies.
    /// </summary>
    public static (Rigidbody Ball, List<Rigidbody> Pins, List<Rigidbody> RagdollBodies) Lane(
        GameHost host, float ballSpeed = 8f, bool ragdolls = false, bool compoundPins = false)
    {
        const float laneWidth = 1.05f;
        const float laneLength = 20f;
        Static(host, "Lane", new Vector3(0, -0.05f, laneLength / 2), new Vector3(laneWidth, 0.1f, laneLength), "Floor");
        foreach (var side in new[] { -1f, 1f })
        {
            Static(host, "Gutter", new Vector3(side * (laneWidth / 2 + 0.12f), -0.1f, laneLength / 2), new Vector3(0.24f, 0.1f, laneLength), "Floor");
            Static(host, "SideBoard", new Vector3(side * (laneWidth / 2 + 0.29f), 0.2f, laneLength / 2), new Vector3(0.1f, 0.6f, laneLength), "Untagged");
        }
        Static(host, "Pit", new Vector3(0, -0.4f, laneLength + 1), new Vector3(2f, 0.1f, 2f), "Untagged");
        Static(host, "Cushion", new Vector3(0, 0.1f, laneLength + 2), new Vector3(2f, 1f, 0.1f), "Untagged");

        var hull = PinHull();
        var pins = new List<Rigidbody>();
        var ragdollBodies = new List<Rigidbody>();
        var n = 0;
        foreach (var spot in PinSpots())
        {
            var pin = host.CreateObject($"Pin{++n}");
            pin.Tag = "Pin";
            pin.Transform.Position = spot;
            if (compoundPins) CompoundPin(pin);
            else pin.Add<ConvexHullCollider>(c => c.Points = hull);
            pins.Add(pin.Add<Rigidbody>(r => r.Mass = PinMass));
            if (!ragdolls) continue;
            var holder = host.CreateObject($"Ragdoll{n}");
            holder.Transform.Position = new Vector3(-3.3f + n * 0.6f, 0.2f, -3f);
            ragdollBodies.AddRange(Ragdoll(holder));
        }
        if (ragdolls)
        {
            var floor = host.CreateObject("RagdollFloor");
            floor.Transform.Position = new Vector3(0, -0.05f, -3f);
            floor.Add<BoxCollider>(c => c.Size = new Vector3(20f, 0.1f, 4f));
        }

        var ball = host.CreateObject("Ball");
        ball.Tag = "Ball";
        ball.Transform.Position = new Vector3(0.05f, BallRadius, 0.5f);
        ball.Add<SphereCollider>(c => c.Radius = BallRadius);
        var ballBody = ball.Add<Rigidbody>(r =>
        {
            r.Mass = BallMass;
            r.ContinuousCollision = true;
            r.Velocity = new Vector3(0, 0, ballSpeed);
        });
        return (ballBody, pins, ragdollBodies);
    }

    private static void CompoundPin(SceneObject pin)
    {
        pin.Add<CapsuleCollider>(c =>
        {
            c.Radius = 0.058f;
            c.Height = 0.26f;
            c.Center = new Vector3(0, 0.13f, 0);
        });
        var head = pin.CreateChild("Head");
        head.Transform.LocalPosition = new Vector3(0, 0.33f, 0);
        head.Add<SphereCollider>(c => c.Radius = 0.04f);
    }

    private static void Static(GameHost host, string name, Vector3 center, Vector3 size, string tag)
    {
        var obj = host.CreateObject(name);
        obj.Tag = tag;
        obj.Transform.Position = center;
        obj.Add<BoxCollider>(c => c.Size = size);
    }
}
