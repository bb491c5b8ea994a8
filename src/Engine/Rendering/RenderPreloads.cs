using System.Collections.Concurrent;
using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Rendering;

/// <summary>
/// Meshes and textures a later scene will draw, handed over ahead from any thread as they are made, so
/// a window puts them on the GPU a few a frame while the earlier screens show instead of all in the first
/// frame of the scene that draws them. Without a window nothing takes them.
/// </summary>
public sealed class RenderPreloads
{
    private readonly ConcurrentQueue<(Mesh? Mesh, TextureData? Texture)> _queue = new();

    /// <summary>The host's preloads, made on first use.</summary>
    public static RenderPreloads Of(GameHost host) => host.GetOrAddService(static _ => new RenderPreloads());

    public void Add(Mesh mesh) => _queue.Enqueue((mesh, null));

    public void Add(TextureData texture) => _queue.Enqueue((null, texture));

    public bool IsEmpty => _queue.IsEmpty;

    /// <summary>The oldest preload not yet taken: a mesh or a texture.</summary>
    public bool TryTake(out Mesh? mesh, out TextureData? texture)
    {
        var taken = _queue.TryDequeue(out var item);
        (mesh, texture) = item;
        return taken;
    }
}
