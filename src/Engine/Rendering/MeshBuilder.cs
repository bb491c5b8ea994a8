using System.Numerics;

namespace Oskerfell.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles into a <see cref="Mesh"/>. Shapes added while <see cref="Transform"/>
/// is set are moved by it (normals follow), and take <see cref="Colour"/> as their vertex colour, so
/// many pieces of one material merge into a single mesh and a single draw.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Vector4> _colours = new();
    private readonly List<int> _indices = new();
    private Matrix4x4 _transform = Matrix4x4.Identity;
    private Matrix4x4 _normalTransform = Matrix4x4.Identity;
    private bool _mirrors;

    /// <summary>Placement applied to every vertex added from now on (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 Transform
    {
        get => _transform;
        set
        {
            _transform = value;
            Matrix4x4.Invert(value, out var inverse);
            _normalTransform = Matrix4x4.Transpose(inverse);
            // A placement that mirrors turns front faces into back faces unless the winding is flipped too.
            _mirrors = value.GetDeterminant() < 0;
        }
    }

    /// <summary>Vertex colour (RGBA, 0 to 1) of vertices added from now on.</summary>
    public Vector4 Colour { get; set; } = Vector4.One;

    public int VertexCount => _positions.Count;

    /// <summary>Adds a vertex in the current placement; returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(Vector3.Transform(position, _transform));
        var n = Vector3.TransformNormal(normal, _normalTransform);
        var length = n.Length();
        _normals.Add(length > 1e-12f ? n / length : Vector3.UnitY);
        _uvs.Add(uv);
        _colours.Add(Colour);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle whose corners run counter-clockwise seen from its front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        if (_mirrors)
        {
            _indices.Add(c);
            _indices.Add(b);
        }
        else
        {
            _indices.Add(b);
            _indices.Add(c);
        }
    }

    /// <summary>Adds a quad whose corners run counter-clockwise seen from its front.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Copies a whole mesh in the current placement, its vertex colours multiplied by <see cref="Colour"/>.</summary>
    public void Append(Mesh mesh)
    {
        var first = VertexCount;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colours = mesh.Colours;
        var tint = Colour;
        for (var i = 0; i < positions.Length; i++)
        {
            Colour = tint * colours[i];
            AddVertex(positions[i], normals[i], uvs[i]);
        }
        Colour = tint;
        var indices = mesh.Indices;
        for (var i = 0; i < indices.Length; i += 3) AddTriangle(first + indices[i], first + indices[i + 1], first + indices[i + 2]);
    }

    public Mesh Build(string name) =>
        new(name, _positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _colours.ToArray(), _indices.ToArray());
}
