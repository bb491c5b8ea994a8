using System.Numerics;
using Oskerfell.Engine.Animation;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Physics;
using Oskerfell.Engine.Sound;
using Oskerfell.Game.Lane;
using static Oskerfell.Game.Scenes.GameSceneLayout;

namespace Oskerfell.Game.Scenes;

/// <summary>
/// The ten zombie pins. Each pin's own object carries the rigid body shaped like a pin (a bottle hull,
/// a neck and a head, so the weight sits low); "PinModel" holds the swaying figure and "PinRagdoll" the
/// limp one, with the same node names: Body, Body/Chest, Body/Chest/Head, Body/Chest/ArmL and ArmR.
/// </summary>
public static class GameScenePins
{
    public static readonly string[] Skins = ["Rotter", "Shambler", "Ghoul", "Moaner"];

    // A pin the machine sets down barely bounces, so it stays on its spot; once hit it turns lively.
    // Where two bodies touch, the livelier one decides.
    private static readonly PhysicsMaterial PinSurface = new() { Friction = 0.25f, Restitution = 0.05f };
    private static readonly PhysicsMaterial StruckPinSurface = new() { Friction = 0.5f, Restitution = 0.85f };
    private static readonly PhysicsMaterial RagdollSurface = new() { Friction = 0.35f, Restitution = 0.5f };

    // Radius of the pin's outline (m) at heights above its base (m), from the base to the neck.
    private static readonly (float Height, float Radius)[] Outline =
    [
        (0f, 0.0258f), (0.03f, 0.042f), (0.07f, 0.056f), (0.114f, 0.0605f), (0.16f, 0.056f), (0.2f, 0.045f), (0.24f, 0.027f),
    ];

    private const float NeckRadius = 0.022f;
    private const float HeadRadius = 0.033f;
    private const float HeadHeight = 0.335f;

    private static readonly Vector3 ChestAt = new(0, 0.2f, 0);
    private static readonly Vector3 HeadAt = new(0, HeadHeight - 0.2f, 0);
    private static readonly Vector3 ArmAt = new(0.045f, 0.035f, 0);

    private static readonly AnimatorController Sway = MakeSway();

    public static Pin[] Build(Scene scene, IReadOnlyList<AudioClip> pinSounds)
    {
        var rack = scene.CreateObject("Pins");
        rack.Transform.Position = new Vector3(0, 0, HeadPinZ);
        var pins = new Pin[PinSpots.Length];
        for (var i = 0; i < PinSpots.Length; i++)
        {
            var pin = rack.CreateChild("Pin" + (i + 1));
            pin.Transform.LocalPosition = new Vector3(PinSpots[i].X, 0, PinSpots[i].Y);
            pin.Add<Rigidbody>(r =>
            {
                r.Mass = PinMass;
                r.Material = PinSurface;
                r.AngularDrag = 0.05f;
            });
            pin.Add<ConvexHullCollider>(c => c.Points = HullPoints(Outline, 10));
            pin.Add<CapsuleCollider>(c =>
            {
                c.Radius = NeckRadius;
                c.Height = 0.1f;
                c.Center = new Vector3(0, 0.27f, 0);
            });
            pin.Add<SphereCollider>(c =>
            {
                c.Radius = HeadRadius;
                c.Center = new Vector3(0, HeadHeight, 0);
            });
            pin.Add<AudioSource>();
            pin.Add<Animator>(a => a.Controller = Sway);

            var model = pin.CreateChild("PinModel");
            model.Tag = Pin.ModelTag;
            Figure(model);

            var ragdoll = pin.CreateChild("PinRagdoll");
            ragdoll.Tag = Pin.RagdollTag;
            Ragdoll(ragdoll);
            ragdoll.SetActive(false);

            pins[i] = pin.Add<Pin>(p =>
            {
                p.StandingThreshold = StandingThreshold;
                p.StruckSurface = StruckPinSurface;
                p.textures = Skins;
                p.Sounds = pinSounds.ToArray();
            });
        }
        return pins;
    }

    /// <summary>The swaying figure's nodes; drawn parts hang off them.</summary>
    private static void Figure(SceneObject model)
    {
        var body = model.CreateChild("Body");
        var chest = body.CreateChild("Chest");
        chest.Transform.LocalPosition = ChestAt;
        chest.CreateChild("Head").Transform.LocalPosition = HeadAt;
        chest.CreateChild("ArmL").Transform.LocalPosition = ArmAt with { X = -ArmAt.X };
        chest.CreateChild("ArmR").Transform.LocalPosition = ArmAt;
    }

    /// <summary>Five linked bodies: a heavy bottle, the chest, the head and two reaching arms.</summary>
    private static void Ragdoll(SceneObject ragdoll)
    {
        var body = Part(ragdoll, "Body", Vector3.Zero, 0.9f);
        body.Add<ConvexHullCollider>(c => c.Points = HullPoints(Outline[..^1], 8));

        var chest = Part(body, "Chest", ChestAt, 0.28f);
        chest.Add<CapsuleCollider>(c =>
        {
            c.Radius = 0.03f;
            c.Height = 0.1f;
            c.Center = new Vector3(0, 0.04f, 0);
        });
        Joint(chest, body, Vector3.Zero, Vector3.UnitY, 15f, 15f);

        var head = Part(chest, "Head", HeadAt, 0.16f);
        head.Add<SphereCollider>(c => c.Radius = HeadRadius);
        Joint(head, chest, new Vector3(0, -0.03f, 0), Vector3.UnitY, 35f, 30f);

        foreach (var side in new[] { -1f, 1f })
        {
            var arm = Part(chest, side < 0 ? "ArmL" : "ArmR", ArmAt with { X = side * ArmAt.X }, 0.08f);
            // A limp arm turns freely about itself, and a little damping keeps it from buzzing against the deck.
            arm.Get<Rigidbody>()!.AngularDrag = 2f;
            arm.Add<CapsuleCollider>(c =>
            {
                c.Radius = 0.014f;
                c.Height = 0.1f;
                c.Axis = CapsuleAxis.Z;
                c.Center = new Vector3(0, 0, -0.045f);
            });
            Joint(arm, chest, Vector3.Zero, -Vector3.UnitZ, 70f, 180f);
        }
    }

    private static SceneObject Part(SceneObject parent, string name, Vector3 at, float mass)
    {
        var part = parent.CreateChild(name);
        part.Transform.LocalPosition = at;
        part.Add<Rigidbody>(r =>
        {
            r.Mass = mass;
            r.Material = RagdollSurface;
            r.IsKinematic = true;
            r.AngularDrag = 0.2f;
        });
        return part;
    }

    private static void Joint(SceneObject part, SceneObject parent, Vector3 anchor, Vector3 axis, float cone, float twist) =>
        part.Add<BallSocketJoint>(j =>
        {
            j.ConnectedBody = parent.Get<Rigidbody>();
            j.Anchor = anchor;
            j.Axis = axis;
            j.ConeLimit = cone;
            j.TwistLimit = twist;
        });

    /// <summary>
    /// Rings of points round the Y axis at the outline's heights. The foot is a square: the contact
    /// solver keeps four points of a touching face, and four corners of a square push back evenly,
    /// so a pin set down on its foot lands square instead of being kicked off balance. The square's
    /// sides are the round foot's width.
    /// </summary>
    private static Vector3[] HullPoints((float Height, float Radius)[] outline, int around)
    {
        var points = new List<Vector3>();
        for (var ring = 0; ring < outline.Length; ring++)
        {
            var (height, radius) = outline[ring];
            var count = ring == 0 ? 4 : around;
            if (ring == 0) radius *= MathF.Sqrt(2);
            for (var k = 0; k < count; k++)
            {
                var angle = 2 * MathF.PI * k / count + (ring == 0 ? MathF.PI / 4 : 0);
                points.Add(new Vector3(radius * MathF.Cos(angle), height, radius * MathF.Sin(angle)));
            }
        }
        return points.ToArray();
    }

    /// <summary>A slow, uneven sway of the figure about its feet: a zombie that cannot keep still.</summary>
    private static AnimatorController MakeSway()
    {
        const float length = 3.2f;
        static Quaternion Lean(float x, float z) => PinOrientation.FromEuler(x, 0, z);
        var clip = new AnimationClip(Pin.SwayState, length, looping: true)
            .Rotation("PinModel/Body", Interpolation.Smooth,
                (0f, Lean(0, 0)), (0.8f, Lean(1.5f, 2.5f)), (1.6f, Lean(0, 0)), (2.4f, Lean(-1.5f, -2f)), (length, Lean(0, 0)))
            .Rotation("PinModel/Body/Chest/Head", Interpolation.Smooth,
                (0f, Lean(0, 0)), (1.1f, Lean(-6f, 4f)), (2.2f, Lean(4f, -5f)), (length, Lean(0, 0)));
        var controller = new AnimatorController("PinSway");
        controller.AddLayer().AddState(Pin.SwayState, clip);
        return controller;
    }
}
