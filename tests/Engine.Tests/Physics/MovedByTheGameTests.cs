using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Physics;

namespace Oskerfell.Engine.Tests.Physics;

/// <summary>
/// The world carries a transform the game moved over to its body before the next step, whichever
/// transform up the chain it was: it looks again only when something on the chain changed, so a
/// change it missed would leave a body where the object no longer is.
/// </summary>
public class MovedByTheGameTests
{
    [Theory]
    [InlineData("the object itself")]
    [InlineData("its parent")]
    [InlineData("its grandparent")]
    [InlineData("its grandparent's turn")]
    [InlineData("its grandparent's scale")]
    [InlineData("a new parent")]
    public void A_static_body_follows_a_move_anywhere_above_it(string moved)
    {
        using var scene = new PhysicsScene();
        var root = scene.Host.CreateObject("Root");
        var holder = root.CreateChild("Holder");
        var block = holder.CreateChild("Block");
        block.Add<BoxCollider>(c => c.Size = Vector3.One);
        var elsewhere = scene.Host.CreateObject("Elsewhere");
        elsewhere.Transform.Position = new Vector3(5, 0, 0);
        // The turn and the scale need the block away from the root's origin to move it.
        if (moved is "its grandparent's turn") holder.Transform.LocalPosition = new Vector3(0, 0, 5);
        if (moved is "its grandparent's scale") holder.Transform.LocalPosition = new Vector3(2.5f, 0, 0);
        scene.Run(2 * PhysicsScene.Step);
        var before = block.Transform.Position;

        switch (moved)
        {
            case "the object itself": block.Transform.LocalPosition = new Vector3(5, 0, 0); break;
            case "its parent": holder.Transform.LocalPosition = new Vector3(5, 0, 0); break;
            case "its grandparent": root.Transform.LocalPosition = new Vector3(5, 0, 0); break;
            // A quarter turn about Y takes +Z to +X.
            case "its grandparent's turn": root.Transform.LocalRotation = new Quaternion(0, 0.70710677f, 0, 0.70710677f); break;
            case "its grandparent's scale": root.Transform.LocalScale = new Vector3(2, 1, 1); break;
            case "a new parent": block.Transform.SetParent(elsewhere.Transform, keepWorld: false); break;
        }
        scene.Run(PhysicsScene.Step);

        Assert.Equal(5f, block.Transform.Position.X, 0.001f);
        Assert.True(scene.World.Raycast(new Vector3(5, 10, 0), -Vector3.UnitY, 100f, out var hit), $"moved by {moved}: no body under the object");
        Assert.Same(block, hit.Object);
        Assert.False(scene.World.Raycast(before with { Y = 10 }, -Vector3.UnitY, 100f, out _), $"moved by {moved}: a body is left where the object was");
    }

    [Fact]
    public void Each_change_up_the_chain_gives_a_later_stamp_and_reading_gives_none()
    {
        var host = new GameHost(new SteppedTime());
        var root = host.CreateObject("Root");
        var child = root.CreateChild("Child");
        var other = host.CreateObject("Other");
        var stamp = child.Transform.PoseStamp;

        _ = child.Transform.Position;
        _ = child.Transform.Rotation;
        other.Transform.LocalPosition = Vector3.One;
        Assert.Equal(stamp, child.Transform.PoseStamp);

        foreach (var change in new Action[]
        {
            () => child.Transform.LocalPosition = Vector3.UnitX,
            () => root.Transform.LocalRotation = new Quaternion(0, 0.70710677f, 0, 0.70710677f),
            () => root.Transform.LocalScale = new Vector3(2, 2, 2),
            // The same value again still counts: the stamp says "may have moved", the values say whether it did.
            () => root.Transform.LocalScale = new Vector3(2, 2, 2),
            () => child.Transform.SetParent(other.Transform),
            () => other.Transform.Position = Vector3.Zero,
        })
        {
            change();
            var next = child.Transform.PoseStamp;
            Assert.True(next > stamp);
            stamp = next;
        }
    }
}
