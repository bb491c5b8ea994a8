using System.Numerics;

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
    public static IReadOnlyList<PinNode> Nodes { get; } =
    [
        new(Hips, null, new Vector3(0, HipY, 0), new Vector3(0, -0.02f, 0), new Vector3(0, 0.05f, 0), 0.058f, 0.30f),
        new(Spine, Hips, new Vector3(0, SpineY - HipY, 0), new Vector3(0, 0.0f, 0), new Vector3(0, 0.05f, 0), 0.045f, 0.22f),
        new(Neck, Spine, new Vector3(0, NeckY - SpineY, 0), new Vector3(0, 0.0f, 0), new Vector3(0, 0.04f, 0), 0.024f, 0.05f),
        new(Head, Neck, new Vector3(0, HeadY - NeckY, 0), new Vector3(0, 0.025f, 0), new Vector3(0, 0.06f, 0), 0.032f, 0.12f),
        new(UpperArmLeft, Spine, new Vector3(ShoulderX, ShoulderY - SpineY, 0), Vector3.Zero, UpperArmReach, 0.012f, 0.03f),
        new(LowerArmLeft, UpperArmLeft, UpperArmReach, Vector3.Zero, LowerArmReach, 0.011f, 0.03f),
        new(UpperArmRight, Spine, new Vector3(-ShoulderX, ShoulderY - SpineY, 0), Vector3.Zero, Mirror(UpperArmReach), 0.012f, 0.03f),
        new(LowerArmRight, UpperArmRight, Mirror(UpperArmReach), Vector3.Zero, Mirror(LowerArmReach), 0.011f, 0.03f),
        new(UpperLegLeft, Hips, new Vector3(LegX, 0, 0), new Vector3(0, -0.082f, 0), new Vector3(0, -0.01f, 0), 0.022f, 0.05f),
        new(UpperLegRight, Hips, new Vector3(-LegX, 0, 0), new Vector3(0, -0.082f, 0), new Vector3(0, -0.01f, 0), 0.022f, 0.05f),
    ];

    /// <summary>A node's rest position relative to the pin's origin.</summary>
    public static Vector3 RestPositionInPin(string name)
    {
        var position = Vector3.Zero;
        for (var node = Find(name); node is not null; node = node.Parent is null ? null : Find(node.Parent))
            position += node.RestPosition;
        return position;
    }

    public static PinNode Find(string name)
    {
        foreach (var node in Nodes)
            if (node.Name == name) return node;
        throw new ArgumentException($"A zombie pin has no node called {name}.", nameof(name));
    }

    internal static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);
}
