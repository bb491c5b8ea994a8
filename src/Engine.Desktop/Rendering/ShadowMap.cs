using Raylib_cs;

namespace Oskerfell.Engine.Desktop.Rendering;

/// <summary>A square depth-only render target that the main light's view of the shadow casters is drawn into.</summary>
internal sealed class ShadowMap : IDisposable
{
    private ShadowMap(RenderTexture2D target, int size)
    {
        Target = target;
        Size = size;
    }

    public RenderTexture2D Target { get; }

    public int Size { get; }

    /// <summary>The depth texture, sampled by the lit program.</summary>
    public Texture2D Depth => Target.Depth;

    /// <summary>A depth target of <paramref name="size"/> texels a side, or null when the driver refuses it.</summary>
    public static ShadowMap? Create(int size)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return null;
        Rlgl.EnableFramebuffer(target.Id);
        var depthId = Rlgl.LoadTextureDepth(size, size, false);
        // raylib sizes the viewport from the colour texture, which a depth-only target does not have.
        target.Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 };
        target.Depth = new Texture2D { Id = depthId, Width = size, Height = size, Mipmaps = 1 };
        Rlgl.FramebufferAttach(target.Id, depthId, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return new ShadowMap(target, size);
        Log.Log.Warning($"The {size}x{size} shadow map could not be made; drawing without shadows.");
        // Unloading the framebuffer also deletes the depth texture attached to it.
        Rlgl.UnloadFramebuffer(target.Id);
        return null;
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(Target.Id);
    }
}
