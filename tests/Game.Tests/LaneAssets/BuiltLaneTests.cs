/*
 * Builds the whole lane once per test and checks the result: sizes and seams of the bed, deck and
 * gutters, ball and pin size, tags, the ragdoll trees, and mesh solidity. The test framework makes
 * a new instance for each test, so the constructor's registering, loading and ticking runs every
 * time and no test sees another's changes. Tests then read the builder's result in _lane, or look
 * objects up by name through _host.
 */
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Rendering;
using Oskerfell.Engine.Tests.Rendering;
using Oskerfell.Game.Assets.Models;
using Oskerfell.Game.Lane;

namespace Oskerfell.Game.Tests.LaneAssets;

public class BuiltLaneTests
{
    private readonly GameHost _host = new(new SteppedTime());
    private readonly LaneBuilderResult _lane;

    public BuiltLaneTests()
    {
        // The scene callback hands its result out through this captured local. It must have run by
        // the time Tick(0) returns, or _lane would hold null and the tests would fail on first
        // use.
        LaneBuilderResult? built = null;
        _host.Scenes.Register("Lane", scene => built = LaneBuilder.Build(scene));
        _host.Scenes.LoadScene("Lane");
        _host.Tick(0);
        _lane = built!;
    }

    /// <summary>
    /// Single throws when no piece or more than one has the name, so a lookup also proves that the
    /// collision piece exists and is unique.
    /// </summary>
    private Bounds BoundsOf(string name) => _lane.CollisionPieces.Single(p => p.Object.Name == name).Mesh.Bounds;

    [Fact]
    public void The_lane_bed_and_gutters_have_regulation_sizes()
    {
        var bed = BoundsOf("LaneBed");
        var deck = BoundsOf("PinDeck");
        Assert.Equal(1.0541f, bed.Size.X, 1e-4f);
        Assert.Equal(0f, bed.Min.Z, 1e-4f);
        // The deck starts exactly where the bed ends, so a ball meets neither a gap nor an overlap
        // at the seam.
        Assert.Equal(bed.Max.Z, deck.Min.Z, 1e-4f);
        Assert.Equal(0f, bed.Max.Y, 1e-5f);
        foreach (var gutter in (string[])["Gutter.L", "Gutter.R"])
        {
            var g = BoundsOf(gutter);
            Assert.Equal(0.235f, g.Size.X, 1e-3f);
            // The smaller absolute X is the inner edge on either side. With a bed 1.054 m wide, a
            // gutter spans about 0.527 to 0.762 m from the centre, so 0.527 is picked and must
            // equal half the lane width.
            Assert.Equal(LaneDimensions.LaneWidth / 2, MathF.Min(MathF.Abs(g.Min.X), MathF.Abs(g.Max.X)), 1e-3f);
            Assert.Equal(0f, g.Min.Z, 1e-4f);
            Assert.True(g.Max.Z >= deck.Max.Z);
        }
        Assert.Equal(18.29f, _lane.Pins[0].Transform.Position.Z, 1e-4f);
    }

    [Fact]
    public void Ball_and_pins_are_of_regulation_size_and_sit_on_the_lane()
    {
        var ball = _lane.Ball.Get<MeshRenderer>()!.Mesh!.Bounds;
        Assert.Equal(0.218f, ball.Size.X, 1e-3f);
        Assert.Equal(0.218f, ball.Size.Y, 1e-3f);
        // 0.109 is half of the 0.218 diameter, so a ball centred on its origin just touches the
        // lane top at Y 0.
        Assert.Equal(0.109f, _lane.Ball.Transform.Position.Y, 1e-4f);

        var pin = ZombiePinMeshes.Shared.Model.Bounds;
        Assert.Equal(0f, pin.Min.Y, 1e-4f);
        Assert.Equal(0.381f, pin.Max.Y, 1e-3f);
        Assert.True(pin.Size.X < 0.16f && pin.Size.Z < 0.2f);
    }

    [Fact]
    public void The_named_objects_carry_their_tags()
    {
        Assert.Equal("Sweeper", _lane.Sweeper.Tag);
        Assert.Equal("Ball", _lane.Ball.Tag);
        foreach (var floor in (string[])["Approach", "LaneBed", "PinDeck", "Gutter.L", "Gutter.R"])
            Assert.Equal("Floor", _host.FindByName(floor)!.Tag);
        Assert.Equal(10, _lane.Pins.Count);
        Assert.All(_lane.Pins, p => Assert.Equal("Pin", p.Tag));
        // The sequences are compared in order, so rearranging the materials fails here as well as
        // renaming one.
        Assert.Equal(["Black", "Red", "Blue", "Green", "Purple", "Orange"], _lane.BallMaterials.Select(m => m.Name));
        Assert.Equal("Black", _lane.Ball.Get<MeshRenderer>()!.Material!.Name);
    }

    [Fact]
    public void Each_pin_has_a_model_and_a_hidden_ragdoll_with_the_same_node_tree()
    {
        foreach (var pin in _lane.Pins)
        {
            var model = pin.Transform.Children.Single(c => c.SceneObject.Tag == "PinModel").SceneObject;
            var ragdoll = pin.Transform.Children.Single(c => c.SceneObject.Tag == "PinRagdoll").SceneObject;
            Assert.True(model.ActiveSelf);
            Assert.False(ragdoll.ActiveSelf);
            // Only the paths below each root are compared, so the differing names of the two roots
            // don't matter, but sibling order does.
            Assert.Equal(Tree(model), Tree(ragdoll));
            // The ragdoll was just shown to be inactive, so its renderers are found only by asking
            // for inactive ones too.
            var parts = ragdoll.GetAllInChildren<MeshRenderer>(includeInactive: true);
            Assert.Equal(ZombiePinRig.Nodes.Count, parts.Count);
            Assert.InRange(parts.Count, 8, 14);
            // One look per pin, shared by both halves, so a reskin covers the whole pin.
            var look = model.Get<MeshRenderer>()!.Material;
            Assert.All(parts, p => Assert.Same(look, p.Material));
        }
        // Ten pins must reduce to one distinct mesh, which shows that the pins share it instead of
        // each holding its own.
        var meshes = _lane.Pins.Select(p => p.FindChild("PinModel")!.Get<MeshRenderer>()!.Mesh).Distinct();
        Assert.Single(meshes);
    }

    [Fact]
    public void Every_body_part_and_the_ball_are_closed_solids_with_unit_normals()
    {
        var meshes = ZombiePinRig.Nodes.Select(n => ZombiePinMeshes.Shared.Part(n.Name)).Append(BallMesh.Shared).Append(ZombiePinMeshes.Shared.Model).Append(ZombiePinMeshes.Shared.FarModel);
        foreach (var mesh in meshes)
        {
            var faults = MeshChecks.SolidFaults(mesh);
            Assert.True(faults.Count == 0, $"{mesh.Name}: {string.Join("; ", faults.Take(3))}");
            Assert.Empty(MeshChecks.BadNormals(mesh));
        }
    }

    /// <summary>Each node's path from the root, which differs if a name or a parent differs.</summary>
    private static List<string> Tree(SceneObject root)
    {
        var paths = new List<string>();
        // Adds a node before its descendants. A root with child A, which has child B, gives "/A"
        // and then "/A/B".
        void Walk(SceneObject node, string path)
        {
            foreach (var child in node.Transform.Children)
            {
                var childPath = path + "/" + child.SceneObject.Name;
                paths.Add(childPath);
                Walk(child.SceneObject, childPath);
            }
        }
        Walk(root, "");
        return paths;
    }
}
