using System.Numerics;
using Oskerfell.Engine.Core;

namespace Oskerfell.Game.Assets.Models;

/// <summary>
/// The node tree of a zombie pin, used alike by the rigid model (tag "PinModel") and the ragdoll
/// (tag "PinRagdoll"): both have a child of each name below with the same parents, so a pose is
/// copied node by node. The pin's origin is the middle of its base; it faces -Z (the bowler), so its
/// own left side (".L") is on +X, the bowler's right. All rest rotations are identity.
/// </summary>
public static class ZombiePinRig
{
    public const string Hips = "Hips";
    public const string Spine = "Spine";
    public const string Neck = "Neck";
    public const string Head = "Head";
    public const string UpperArmLeft = "UpperArm.L";
    public const string LowerArmLeft = "LowerArm.L";
    public const string UpperArmRight = "UpperArm.R";
    public const string LowerArmRight = "LowerArm.R";
    public const string UpperLegLeft = "UpperLeg.L";
    public const string UpperLegRight = "UpperLeg.R";

    /// <summary>Heights of the joints above the base, metres.</summary>
    internal const float HipY = 0.10f;
    internal const float SpineY = 0.175f;
    internal const float NeckY = 0.245f;
    internal const float HeadY = 0.29f;
    internal const float ShoulderY = 0.218f;
    internal const float ShoulderX = 0.036f;
    internal const float LegX = 0.021f;

    /// <summary>Upper arm reach from the shoulder (left side; the right mirrors X): out, down and forward towards the bowler.</summary>
    internal static readonly Vector3 UpperArmReach = new(0.018f, -0.03f, -0.055f);

    /// <summary>Lower arm reach from the elbow, ending at the hand.</summary>
    internal static readonly Vector3 LowerArmReach = new(-0.004f, -0.012f, -0.062f);

    /// <summary>Every node, parents before children.</summary>
    public static IReadOnlyList<PinNode> Nodes { get; } = BuildNodes();

    private static PinNode[] BuildNodes()
    {
        var upperLength = UpperArmReach.Length();
        var lowerLength = LowerArmReach.Length();
        var upperLeft = HangingAlong(UpperArmReach);
        var lowerLeft = HangingAlong(LowerArmReach);
        var upperRight = HangingAlong(Mirror(UpperArmReach));
        var lowerRight = HangingAlong(Mirror(LowerArmReach));
        var elbow = new Vector3(0, -upperLength, 0);
        PinNode Limb(string name, string parent, Vector3 position, Quaternion rotation, float length, float radius, float mass) =>
            new(name, parent, position, rotation, new Vector3(0, -length / 2, 0), length + 2 * radius, radius, mass);
        return
        [
            new(Hips, null, new Vector3(0, HipY, 0), Quaternion.Identity, new Vector3(0, 0.015f, 0), 0.14f, 0.058f, 0.30f),
            new(Spine, Hips, new Vector3(0, SpineY - HipY, 0), Quaternion.Identity, new Vector3(0, 0.025f, 0), 0.10f, 0.045f, 0.22f),
            new(Neck, Spine, new Vector3(0, NeckY - SpineY, 0), Quaternion.Identity, new Vector3(0, 0.02f, 0), 0.055f, 0.024f, 0.05f),
            new(Head, Neck, new Vector3(0, HeadY - NeckY, 0), Quaternion.Identity, new Vector3(0, 0.045f, 0), 0.09f, 0.032f, 0.12f),
            Limb(UpperArmLeft, Spine, new Vector3(ShoulderX, ShoulderY - SpineY, 0), upperLeft, upperLength, 0.012f, 0.03f),
            Limb(LowerArmLeft, UpperArmLeft, elbow, Quaternion.Inverse(upperLeft) * lowerLeft, lowerLength, 0.014f, 0.03f),
            Limb(UpperArmRight, Spine, new Vector3(-ShoulderX, ShoulderY - SpineY, 0), upperRight, upperLength, 0.012f, 0.03f),
            Limb(LowerArmRight, UpperArmRight, elbow, Quaternion.Inverse(upperRight) * lowerRight, lowerLength, 0.014f, 0.03f),
            new(UpperLegLeft, Hips, new Vector3(LegX, 0, 0), Quaternion.Identity, new Vector3(0, -0.046f, 0), 0.10f, 0.022f, 0.05f),
            new(UpperLegRight, Hips, new Vector3(-LegX, 0, 0), Quaternion.Identity, new Vector3(0, -0.046f, 0), 0.10f, 0.022f, 0.05f),
        ];
    }

    /// <summary>The rotation that makes a node's -Y point along <paramref name="reach"/> (in the pin's space).</summary>
    private static Quaternion HangingAlong(Vector3 reach)
    {
        var down = -Vector3.UnitY;
        var direction = Vector3.Normalize(reach);
        var axis = Vector3.Cross(down, direction);
        var angle = PortableMath.Acos(Math.Clamp(Vector3.Dot(down, direction), -1f, 1f));
        return axis.LengthSquared() < 1e-12f ? Quaternion.Identity : PortableMath.AxisAngle(Vector3.Normalize(axis), angle);
    }

    /// <summary>A node's rest pose relative to the pin's origin (row-vector matrix: node space to pin space).</summary>
#pragma warning disable RS0030 // a matrix for the mesh only: the ragdoll's bodies take the rotations above
    public static Matrix4x4 RestPoseInPin(string name)
    {
        var pose = Matrix4x4.Identity;
        for (var node = Find(name); node is not null; node = node.Parent is null ? null : Find(node.Parent))
            pose *= Matrix4x4.CreateFromQuaternion(node.RestRotation) * Matrix4x4.CreateTranslation(node.RestPosition);
        return pose;
    }
#pragma warning restore RS0030

    /// <summary>A node's rest rotation relative to the pin.</summary>
    internal static Quaternion RestRotationInPin(string name) => Quaternion.CreateFromRotationMatrix(RestPoseInPin(name));

    public static PinNode Find(string name)
    {
        foreach (var node in Nodes)
            if (node.Name == name) return node;
        throw new ArgumentException($"A zombie pin has no node called {name}.", nameof(name));
    }

    internal static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);
}
