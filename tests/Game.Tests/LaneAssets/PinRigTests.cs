/*
 * Checks the zombie pin's rig against its meshes and its rest pose. The theory runs once per rig
 * node and measures how far the part's vertices lie from the axis of its capsule. The other test
 * checks the node order and uses rest-pose transforms to place a hand and the head in pin space.
 */
using System.Numerics;
using Oskerfell.Game.Assets.Models;

namespace Oskerfell.Game.Tests.LaneAssets;

public class PinRigTests
{
    public static TheoryData<string> NodeNames() => new(ZombiePinRig.Nodes.Select(n => n.Name));

    [Theory]
    [MemberData(nameof(NodeNames))]
    public void Each_parts_capsule_holds_its_mesh(string name)
    {
        var node = ZombiePinRig.Find(name);
        // The height includes both round caps, so the axis segment is shorter: height 0.10 and
        // radius 0.02 give a half segment of 0.03. A height under twice the radius would make
        // Clamp below throw.
        var halfSegment = node.CapsuleHeight / 2 - node.CapsuleRadius;
        var bottom = node.CapsuleCentre - Vector3.UnitY * halfSegment;
        var top = node.CapsuleCentre + Vector3.UnitY * halfSegment;
        var mesh = ZombiePinMeshes.Shared.Part(name);
        var farthest = 0f;
        foreach (var p in mesh.Positions)
        {
            // The axis is vertical, so clamping Y alone gives the nearest point on the segment.
            var t = Math.Clamp(p.Y, bottom.Y, top.Y);
            farthest = MathF.Max(farthest, Vector3.Distance(p, new Vector3(node.CapsuleCentre.X, t, node.CapsuleCentre.Z)));
        }
        // A collider a little inside the drawn skin is fine (fingers poke out); one far off the mesh is wrong.
        Assert.InRange(farthest, node.CapsuleRadius * 0.6f, node.CapsuleRadius * 1.9f);
    }

    [Fact]
    public void The_rest_pose_stands_the_pin_on_its_base_with_hands_reaching_for_the_bowler()
    {
        // TakeWhile yields the nodes listed ahead of this one, and a parent must be among them.
        foreach (var node in ZombiePinRig.Nodes)
            Assert.True(node.Parent is null || ZombiePinRig.Nodes.TakeWhile(n => n != node).Any(n => n.Name == node.Parent), $"{node.Name} comes before its parent");
        // The hand is taken as the point one capsule height below the lower arm's origin.
        var hand = Vector3.Transform(new Vector3(0, -ZombiePinRig.Find(ZombiePinRig.LowerArmLeft).CapsuleHeight, 0), ZombiePinRig.RestPoseInPin(ZombiePinRig.LowerArmLeft));
        var head = Vector3.Transform(Vector3.Zero, ZombiePinRig.RestPoseInPin(ZombiePinRig.Head));
        Assert.True(hand.Z < -0.08f, $"the left hand is at {hand}");
        Assert.True(hand.X > 0, "the pin's own left is on +X, the bowler's right");
        Assert.InRange(head.Y, 0.25f, 0.35f);
        Assert.Equal(10, ZombiePinRig.Nodes.Count);
    }
}
