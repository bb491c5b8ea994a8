using System.Numerics;
using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Rendering;

/// <summary>
/// What there is to draw in one host: the active renderers, cameras, lights and particle emitters,
/// kept up to date by the components themselves as they are enabled and disabled, so the drawing
/// backend walks short lists instead of searching the scene each frame. It also steps the particle
/// emitters once per frame, so particles move the same with or without a window.
/// </summary>
public sealed class RenderWorld : IFrameSystem
{
    private RenderWorld()
    {
    }

    public List<MeshRenderer> Renderers { get; } = new();

    public List<Camera> Cameras { get; } = new();

    public List<Light> Lights { get; } = new();

    public List<ParticleEmitter> Emitters { get; } = new();

    /// <summary>Light that reaches every surface from no particular direction (RGB, 0 to 1).</summary>
    public Vector3 Ambient { get; set; } = new(0.08f, 0.07f, 0.1f);

    /// <summary>The camera that draws: the first one enabled, or null.</summary>
    public Camera? MainCamera => Cameras.Count > 0 ? Cameras[0] : null;

    /// <summary>The host's render world, made and registered on first use.</summary>
    public static RenderWorld Of(GameHost host)
    {
        var world = host.GetService<RenderWorld>();
        if (world is not null) return world;
        world = new RenderWorld();
        host.SetService(world);
        host.AddSystem(world);
        return world;
    }

    public void FrameUpdate(float deltaSeconds)
    {
        for (var i = 0; i < Emitters.Count; i++) Emitters[i].Simulate(deltaSeconds);
    }
}
