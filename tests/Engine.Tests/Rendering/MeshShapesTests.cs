/*
 * Mesh shapes are built from awkward inputs and must come out as closed solids with outward faces
 * and unit normals. Shapes pairs a case name with a build step; ShapeNames feeds the names to the
 * theory, which runs the step on a fresh MeshBuilder and passes the mesh to MeshChecks. Two
 * further tests cover merging built meshes and refusing bad indices.
 */
using System.Numerics;
using Oskerfell.Engine.Rendering;

namespace Oskerfell.Engine.Tests.Rendering;

public class MeshShapesTests
{
    /// <summary>
    /// An entry added here is tested without further changes, and its key names the case in the
    /// test results.
    /// </summary>
    private static readonly Dictionary<string, Action<MeshBuilder>> Shapes = new()
    {
        ["box"] = b => MeshShapes.Box(b, new Vector3(1, 2, 3), new Vector3(0.5f, 0.2f, 4f), 2f),
        ["lathe with flat caps"] = b => MeshShapes.Lathe(b, [new(0.1f, 0), new(0.2f, 0.1f), new(0.05f, 0.3f)], 12),
        ["lathe with poles"] = b => MeshShapes.Lathe(b, [new(0, 0), new(0.2f, 0.1f), new(0.1f, 0.2f), new(0, 0.25f)], 9),
        ["sphere"] = b => MeshShapes.Sphere(b, 0.109f, 16, 10),
        ["slanted capsule"] = b => MeshShapes.Capsule(b, new Vector3(0.1f, 0.2f, 0), new Vector3(-0.3f, -0.1f, 0.4f), 0.05f, 0.03f, 7),
        ["downward capsule"] = b => MeshShapes.Capsule(b, Vector3.Zero, -Vector3.UnitY, 0.05f, 0.05f, 6),
        ["convex prism"] = b => MeshShapes.ExtrudeConvex(b, [new(-1, 0), new(1, 0), new(1.2f, 1), new(0, 1.6f), new(-1.2f, 1)], -0.1f, 0.1f),
        ["band curving down"] = b => MeshShapes.ExtrudeBand(b, [new(0, 0), new(0.1f, -0.04f), new(0.2f, 0)], [new(0, -0.1f), new(0.1f, -0.1f), new(0.2f, -0.1f)], 0, 5),
        ["band curving up"] = b => MeshShapes.ExtrudeBand(b, [new(0, -0.1f), new(0.1f, -0.1f), new(0.2f, -0.1f)], [new(0, 0), new(0.1f, -0.04f), new(0.2f, 0)], 0, 5),
        ["mirrored box"] = b =>
        {
            // A negative scale on one axis reverses the winding, so the builder has to turn the
            // triangles back or the enclosed volume comes out negative.
            b.Transform = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateRotationY(0.7f);
            MeshShapes.Box(b, Vector3.One, Vector3.One);
        },
        ["squashed sphere"] = b =>
        {
            // Uneven scaling changes the length of normals, so they must be normalised again
            // afterwards.
            b.Transform = Matrix4x4.CreateScale(1, 0.3f, 2);
            MeshShapes.Sphere(b, 1, 12, 8);
        },
    };

    public static TheoryData<string> ShapeNames() => new(Shapes.Keys);

    [Theory]
    [MemberData(nameof(ShapeNames))]
    public void Every_shape_is_a_closed_outward_wound_solid_with_unit_normals(string shape)
    {
        var builder = new MeshBuilder();
        Shapes[shape](builder);
        var mesh = builder.Build(shape);

        Assert.Empty(MeshChecks.SolidFaults(mesh));
        Assert.Empty(MeshChecks.BadNormals(mesh));
    }

    [Fact]
    public void Merged_solids_stay_solid_and_keep_their_placement()
    {
        var part = new MeshBuilder();
        MeshShapes.Box(part, Vector3.Zero, Vector3.One);
        var box = part.Build("part");
        var merged = new MeshBuilder();
        merged.Transform = Matrix4x4.CreateTranslation(5, 0, 0);
        merged.Append(box);
        // The transform applies to what is appended after it is set, so the first copy stays at x
        // = 5.
        merged.Transform = Matrix4x4.CreateScale(-2, 1, 1);
        merged.Append(box);
        var mesh = merged.Build("merged");

        Assert.Empty(MeshChecks.SolidFaults(mesh));
        // The unit box spans -0.5 to 0.5, so the moved copy covers x from 4.5 to 5.5 and the
        // mirrored, doubled one from -1 to 1; together they reach from -1 to 5.5.
        Assert.Equal(new Bounds(new Vector3(-1, -0.5f, -0.5f), new Vector3(5.5f, 0.5f, 0.5f)), mesh.Bounds);
    }

    [Fact]
    public void A_mesh_refuses_indices_outside_its_vertices()
    {
        // Each vertex list has one entry, so index 1 is the only thing wrong with this mesh.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", [Vector3.Zero], [Vector3.UnitY], [Vector2.Zero], [Vector4.One], [0, 0, 1]));
    }
}
