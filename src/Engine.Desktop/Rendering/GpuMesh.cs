using Raylib_cs;

namespace Oskerfell.Engine.Desktop.Rendering;

/// <summary>One engine mesh on the GPU: one or more raylib meshes, as a raylib mesh holds at most 65,536 vertices.</summary>
internal sealed class GpuMesh
{
    public GpuMesh(Raylib_cs.Mesh[] parts) => Parts = parts;

    public Raylib_cs.Mesh[] Parts { get; }

    public void Unload()
    {
        foreach (var part in Parts) Raylib.UnloadMesh(part);
    }
}
