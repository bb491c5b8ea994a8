namespace Oskerfell.Engine.Desktop.Rendering;

/// <summary>What the last frame of the 3D pass cost.</summary>
public struct RenderStats
{
    /// <summary>Draw calls of the lit pass.</summary>
    public int DrawCalls;

    /// <summary>Triangles of the lit pass.</summary>
    public int Triangles;

    /// <summary>Draw calls into the shadow map.</summary>
    public int ShadowDrawCalls;

    /// <summary>Particle sprites drawn.</summary>
    public int Particles;
}
