using System.Numerics;

namespace Oskerfell.Engine.Rendering;

/// <summary>
/// Triangles ready to draw: one position, normal, texture coordinate and colour per vertex, and three
/// indices per triangle, counter-clockwise seen from the front. Meshes are immutable once built, so
/// the drawing backend uploads each one once and many objects can share it.
/// </summary>
public sealed class Mesh
{
    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Vector2[] _uvs;
    private readonly Vector4[] _colours;
    private readonly int[] _indices;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, Vector4[] colours, int[] indices)
    {
        var count = positions.Length;
        if (normals.Length != count || uvs.Length != count || colours.Length != count)
            throw new ArgumentException($"Mesh {name}: every vertex needs a position, normal, texture coordinate and colour.");
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh {name}: the index count is not a multiple of three.");
        foreach (var index in indices)
            if ((uint)index >= (uint)count) throw new ArgumentException($"Mesh {name}: index {index} is outside the {count} vertices.");
        Name = name;
        _positions = positions;
        _normals = normals;
        _uvs = uvs;
        _colours = colours;
        _indices = indices;
        Bounds = Bounds.Of(positions);
    }

    public string Name { get; }

    /// <summary>Vertex positions in the mesh's own space, metres.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions;

    /// <summary>Unit normals pointing out of the front faces.</summary>
    public ReadOnlySpan<Vector3> Normals => _normals;

    /// <summary>Texture coordinates; (0, 0) is the texture's first pixel row's first pixel, V grows down the image.</summary>
    public ReadOnlySpan<Vector2> Uvs => _uvs;

    /// <summary>Vertex colours (RGBA, 0 to 1) multiplied into the material's albedo.</summary>
    public ReadOnlySpan<Vector4> Colours => _colours;

    /// <summary>Three vertex indices per triangle.</summary>
    public ReadOnlySpan<int> Indices => _indices;

    public int VertexCount => _positions.Length;

    public int TriangleCount => _indices.Length / 3;

    /// <summary>The box holding every vertex, in the mesh's own space.</summary>
    public Bounds Bounds { get; }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
