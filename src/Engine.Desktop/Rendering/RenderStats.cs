namespace Oskerfell.Engine.Desktop.Rendering;

/// <summary>What the last frame of the 3D pass cost: draw calls and triangles, shadow pass included.</summary>
public struct RenderStats
{
    public int DrawCalls;
    public int Triangles;
    public int ShadowDrawCalls;
    public int Particles;
}
