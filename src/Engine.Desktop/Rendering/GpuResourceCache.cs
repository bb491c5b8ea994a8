using System.Numerics;
using System.Runtime.CompilerServices;
using Oskerfell.Engine.Rendering;
using Raylib_cs;
using Mesh = Oskerfell.Engine.Rendering.Mesh;

namespace Oskerfell.Engine.Desktop.Rendering;

/// <summary>
/// Engine meshes and textures on the GPU, uploaded the first time they are drawn and looked up by
/// identity after that. An upload lives as long as its engine object: once nothing in the game
/// holds the mesh or texture any more, the next sweep frees the GPU copy (on the drawing thread).
/// </summary>
internal sealed class GpuResourceCache : IDisposable
{
    private const int SweepIntervalFrames = 300;

    private readonly ConditionalWeakTable<Mesh, GpuMesh> _meshes = new();
    private readonly ConditionalWeakTable<TextureData, GpuTexture> _textures = new();
    private readonly List<(WeakReference<Mesh> Owner, GpuMesh Gpu)> _meshOwners = new();
    private readonly List<(WeakReference<TextureData> Owner, GpuTexture Gpu)> _textureOwners = new();
    private int _framesSinceSweep;
    private bool _anisotropic;

    /// <summary>A plain white texel, drawn under materials without a texture.</summary>
    public Texture2D White { get; private set; }

    public void Initialise()
    {
        var white = Raylib.GenImageColor(1, 1, Color.White);
        White = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
    }

    /// <summary>Switches anisotropic filtering for textures uploaded from now on and for those already up.</summary>
    public void SetAnisotropic(bool anisotropic)
    {
        if (_anisotropic == anisotropic) return;
        _anisotropic = anisotropic;
        foreach (var (_, gpu) in _textureOwners) Raylib.SetTextureFilter(gpu.Texture, Filter);
    }

    private TextureFilter Filter => _anisotropic ? TextureFilter.Anisotropic8X : TextureFilter.Trilinear;

    public int MeshCount => _meshOwners.Count;

    public int TextureCount => _textureOwners.Count;

    public GpuMesh Get(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gpu)) return gpu;
        gpu = Upload(mesh);
        _meshes.Add(mesh, gpu);
        _meshOwners.Add((new WeakReference<Mesh>(mesh), gpu));
        return gpu;
    }

    public Texture2D Get(TextureData? texture)
    {
        if (texture is null) return White;
        if (_textures.TryGetValue(texture, out var gpu)) return gpu.Texture;
        gpu = new GpuTexture(Upload(texture));
        _textures.Add(texture, gpu);
        _textureOwners.Add((new WeakReference<TextureData>(texture), gpu));
        return gpu.Texture;
    }

    /// <summary>Called once per frame; every few seconds frees the uploads whose engine objects are gone.</summary>
    public void EndFrame()
    {
        if (++_framesSinceSweep < SweepIntervalFrames) return;
        _framesSinceSweep = 0;
        for (var i = _meshOwners.Count - 1; i >= 0; i--)
        {
            if (_meshOwners[i].Owner.TryGetTarget(out _)) continue;
            _meshOwners[i].Gpu.Unload();
            _meshOwners.RemoveAt(i);
        }
        for (var i = _textureOwners.Count - 1; i >= 0; i--)
        {
            if (_textureOwners[i].Owner.TryGetTarget(out _)) continue;
            Raylib.UnloadTexture(_textureOwners[i].Gpu.Texture);
            _textureOwners.RemoveAt(i);
        }
    }

    private static unsafe GpuMesh Upload(Mesh mesh)
    {
        const int maxVertices = ushort.MaxValue + 1;
        if (mesh.VertexCount <= maxVertices) return new GpuMesh([UploadPart(mesh, mesh.Indices)]);

        // Too many vertices for 16-bit indices: cut the triangles into runs that each stay under the limit.
        var parts = new List<Raylib_cs.Mesh>();
        var indices = mesh.Indices.ToArray();
        var remap = new Dictionary<int, int>();
        var start = 0;
        for (var t = 0; t <= indices.Length; t += 3)
        {
            var full = t == indices.Length;
            if (!full)
            {
                var fresh = 0;
                for (var k = 0; k < 3; k++) if (!remap.ContainsKey(indices[t + k])) fresh++;
                full = remap.Count + fresh > maxVertices;
                if (!full)
                {
                    for (var k = 0; k < 3; k++) remap.TryAdd(indices[t + k], remap.Count);
                    continue;
                }
            }
            if (t > start) parts.Add(UploadRemapped(mesh, indices.AsSpan(start, t - start), remap));
            remap.Clear();
            start = t;
            if (t < indices.Length)
            {
                for (var k = 0; k < 3; k++) remap.TryAdd(indices[t + k], remap.Count);
            }
        }
        return new GpuMesh(parts.ToArray());
    }

    private static Raylib_cs.Mesh UploadRemapped(Mesh mesh, ReadOnlySpan<int> indices, Dictionary<int, int> remap)
    {
        var positions = new Vector3[remap.Count];
        var normals = new Vector3[remap.Count];
        var uvs = new Vector2[remap.Count];
        var colours = new Vector4[remap.Count];
        foreach (var (source, target) in remap)
        {
            positions[target] = mesh.Positions[source];
            normals[target] = mesh.Normals[source];
            uvs[target] = mesh.Uvs[source];
            colours[target] = mesh.Colours[source];
        }
        var local = new int[indices.Length];
        for (var i = 0; i < indices.Length; i++) local[i] = remap[indices[i]];
        return UploadPart(new Mesh(mesh.Name, positions, normals, uvs, colours, local), local);
    }

    private static unsafe Raylib_cs.Mesh UploadPart(Mesh mesh, ReadOnlySpan<int> indices)
    {
        var gpu = new Raylib_cs.Mesh(mesh.VertexCount, indices.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocColors();
        gpu.AllocIndices();
        mesh.Positions.CopyTo(gpu.VerticesAs<Vector3>());
        mesh.Normals.CopyTo(gpu.NormalsAs<Vector3>());
        mesh.Uvs.CopyTo(gpu.TexCoordsAs<Vector2>());
        var colours = gpu.ColorsAs<Color>();
        var source = mesh.Colours;
        for (var i = 0; i < source.Length; i++)
        {
            var c = Vector4.Clamp(source[i], Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
            colours[i] = new Color((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)c.W);
        }
        var target = gpu.IndicesAs<ushort>();
        for (var i = 0; i < indices.Length; i++) target[i] = (ushort)indices[i];
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    private unsafe Texture2D Upload(TextureData texture)
    {
        var mipmaps = texture.Mipmaps;
        fixed (byte* pixels = mipmaps.Rgba)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = mipmaps.Levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(gpu, Filter);
            Raylib.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            return gpu;
        }
    }

    public void Dispose()
    {
        foreach (var (_, gpu) in _meshOwners) gpu.Unload();
        foreach (var (_, gpu) in _textureOwners) Raylib.UnloadTexture(gpu.Texture);
        _meshOwners.Clear();
        _textureOwners.Clear();
        if (White.Id != 0) Raylib.UnloadTexture(White);
    }

    /// <summary>A reference box, so an uploaded texture can sit in a weak table.</summary>
    private sealed class GpuTexture(Texture2D texture)
    {
        public Texture2D Texture { get; } = texture;
    }
}
