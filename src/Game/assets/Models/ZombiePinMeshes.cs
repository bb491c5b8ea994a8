using System.Numerics;
using Oskerfell.Engine.Rendering;

namespace Oskerfell.Game.Assets.Models;

/// <summary>
/// The meshes of a zombie pin: one per body part in its node's own space (the ragdoll) and all parts
/// merged at rest into one (the rigid model, drawn in a single call). Built once and shared by every
/// pin of every lane.
/// </summary>
public sealed class ZombiePinMeshes
{
    private const int BodySegments = 16;
    private const int LimbSegments = 6;

    /// <summary>Beyond <see cref="FarDistance"/> a pin is a few pixels tall, so it is drawn with far fewer triangles.</summary>
    private const int FarBodySegments = 8;
    private const int FarLimbSegments = 4;

    /// <summary>Distance in metres from the camera beyond which <see cref="FarModel"/> is drawn.</summary>
    public const float FarDistance = 7f;

    /// <summary>A bowling pin's outline as (radius, height) in metres, base to crown.</summary>
    private static readonly Vector2[] PinProfile =
    [
        new(0.0258f, 0f), new(0.035f, 0.019f), new(0.049f, 0.057f), new(0.0572f, 0.086f), new(0.0605f, 0.1143f),
        new(0.0584f, 0.149f), new(0.0483f, 0.184f), new(0.033f, 0.219f), new(0.0228f, 0.254f), new(0.0254f, 0.289f),
        new(0.0318f, 0.324f), new(0.0323f, 0.343f), new(0.028f, 0.362f), new(0.018f, 0.375f), new(0f, 0.381f),
    ];

    private static readonly Lazy<ZombiePinMeshes> SharedMeshes = new(() => new ZombiePinMeshes());

    private readonly Dictionary<string, Mesh> _parts;

    private ZombiePinMeshes()
    {
        _parts = BuildParts(BodySegments, LimbSegments, fingers: true);
        Model = Merge("ZombiePin", _parts);
        FarModel = Merge("ZombiePin.Far", BuildParts(FarBodySegments, FarLimbSegments, fingers: false));
    }

    private static Dictionary<string, Mesh> BuildParts(int body, int limb, bool fingers) => new()
    {
        [ZombiePinRig.Hips] = BodySlice(ZombiePinRig.Hips, ZombiePinUv.HipsBottomY, 0.182f, ZombiePinRig.HipY, body),
        [ZombiePinRig.Spine] = BodySlice(ZombiePinRig.Spine, 0.17f, 0.252f, ZombiePinRig.SpineY, body),
        [ZombiePinRig.Neck] = BodySlice(ZombiePinRig.Neck, 0.245f, 0.288f, ZombiePinRig.NeckY, body),
        [ZombiePinRig.Head] = BodySlice(ZombiePinRig.Head, 0.286f, LaneDimensions.PinHeight, ZombiePinRig.HeadY, body),
        [ZombiePinRig.UpperLegLeft] = Leg(ZombiePinRig.UpperLegLeft, limb),
        [ZombiePinRig.UpperLegRight] = Leg(ZombiePinRig.UpperLegRight, limb),
        [ZombiePinRig.UpperArmLeft] = UpperArm(ZombiePinRig.UpperArmLeft, ZombiePinRig.UpperArmReach, limb),
        [ZombiePinRig.UpperArmRight] = UpperArm(ZombiePinRig.UpperArmRight, ZombiePinRig.Mirror(ZombiePinRig.UpperArmReach), limb),
        [ZombiePinRig.LowerArmLeft] = LowerArm(ZombiePinRig.LowerArmLeft, ZombiePinRig.LowerArmReach, limb, fingers),
        [ZombiePinRig.LowerArmRight] = LowerArm(ZombiePinRig.LowerArmRight, ZombiePinRig.Mirror(ZombiePinRig.LowerArmReach), limb, fingers),
    };

    /// <summary>All parts placed at rest in one mesh.</summary>
    private static Mesh Merge(string name, Dictionary<string, Mesh> parts)
    {
        var merged = new MeshBuilder();
        foreach (var node in ZombiePinRig.Nodes)
        {
            merged.Transform = ZombiePinRig.RestPoseInPin(node.Name);
            merged.Append(parts[node.Name]);
        }
        return merged.Build(name);
    }

    /// <summary>The meshes every pin shares.</summary>
    public static ZombiePinMeshes Shared => SharedMeshes.Value;

    /// <summary>The whole pin at rest, origin at the middle of its base.</summary>
    public Mesh Model { get; }

    /// <summary>The same with fewer triangles and no fingers, for pins far from the camera.</summary>
    public Mesh FarModel { get; }

    /// <summary>The mesh of one body part in its node's space.</summary>
    public Mesh Part(string nodeName) =>
        _parts.TryGetValue(nodeName, out var mesh) ? mesh : throw new ArgumentException($"A zombie pin has no part called {nodeName}.", nameof(nodeName));

    /// <summary>The slice of the pin's outline between two heights, moved down by the node's height.</summary>
    private static Mesh BodySlice(string name, float bottom, float top, float nodeY, int segments)
    {
        var profile = new List<Vector2> { new(RadiusAt(bottom), bottom) };
        foreach (var point in PinProfile)
            if (point.Y > bottom + 1e-4f && point.Y < top - 1e-4f) profile.Add(point);
        profile.Add(new Vector2(top >= LaneDimensions.PinHeight ? 0f : RadiusAt(top), top));
        var vs = new float[profile.Count];
        for (var i = 0; i < profile.Count; i++)
        {
            vs[i] = ZombiePinUv.BodyV(profile[i].Y);
            profile[i] = new Vector2(profile[i].X, profile[i].Y - nodeY);
        }
        var builder = new MeshBuilder();
        MeshShapes.Lathe(builder, profile, vs, segments);
        return builder.Build(name);
    }

    private static float RadiusAt(float y)
    {
        for (var i = 1; i < PinProfile.Length; i++)
        {
            if (y > PinProfile[i].Y) continue;
            var a = PinProfile[i - 1];
            var b = PinProfile[i];
            return a.X + (b.X - a.X) * (y - a.Y) / (b.Y - a.Y);
        }
        return 0;
    }

    /// <summary>A stubby leg under the belly, in trousers, ending in the pin's base.</summary>
    private static Mesh Leg(string name, int segments)
    {
        Vector2[] profile =
        [
            new(0.0165f, 0f), new(0.019f, 0.018f), new(0.0235f, 0.05f), new(0.026f, 0.08f), new(0.024f, 0.104f), new(0f, 0.112f),
        ];
        var vs = new float[profile.Length];
        for (var i = 0; i < profile.Length; i++)
        {
            vs[i] = ZombiePinUv.LegsBottom + (ZombiePinUv.LegsTop - ZombiePinUv.LegsBottom) * profile[i].Y / 0.104f;
            vs[i] = Math.Clamp(vs[i], ZombiePinUv.LegsTop, ZombiePinUv.LegsBottom);
            profile[i].Y -= ZombiePinRig.HipY;
        }
        var builder = new MeshBuilder();
        MeshShapes.Lathe(builder, profile, vs, segments + 2);
        return builder.Build(name);
    }

    /// <summary>A builder that takes geometry laid out in the pin's directions and stores it in the node's own (turned) space.</summary>
    private static MeshBuilder InNodeSpace(string name) =>
        new() { Transform = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(ZombiePinRig.RestRotationInPin(name))) };

    private static Mesh UpperArm(string name, Vector3 reach, int segments)
    {
        var builder = InNodeSpace(name);
        MeshShapes.Capsule(builder, Vector3.Zero, reach, 0.0125f, 0.0105f, segments, ZombiePinUv.UpperArmTop, ZombiePinUv.UpperArmBottom);
        return builder.Build(name);
    }

    /// <summary>A forearm reaching for the bowler, with a clawed hand of three fingers.</summary>
    private static Mesh LowerArm(string name, Vector3 reach, int segments, bool fingers)
    {
        var builder = InNodeSpace(name);
        MeshShapes.Capsule(builder, Vector3.Zero, reach * 0.85f, 0.0105f, 0.0125f, segments, ZombiePinUv.LowerArmTop, ZombiePinUv.HandBottom - 0.04f);
        var wrist = reach * 0.85f;
        var forward = Vector3.Normalize(reach);
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        for (var finger = -1; fingers && finger <= 1; finger++)
        {
            var start = wrist + side * (finger * 0.007f);
            var tip = start + forward * 0.024f + side * (finger * 0.004f) - Vector3.UnitY * 0.012f;
            MeshShapes.Capsule(builder, start, tip, 0.0042f, 0.0028f, 4, ZombiePinUv.HandBottom - 0.04f, ZombiePinUv.HandBottom);
        }
        return builder.Build(name);
    }
}
