using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform while the object is active.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    /// <summary>A plainer mesh drawn instead of <see cref="Mesh"/> when the object is farther than <see cref="FarDistance"/> from the camera, or none.</summary>
    public Mesh? FarMesh { get; set; }

    /// <summary>Distance in metres from the camera beyond which <see cref="FarMesh"/> is drawn.</summary>
    public float FarDistance { get; set; } = float.PositiveInfinity;

    /// <summary>The mesh to draw seen from <paramref name="eye"/> (world metres).</summary>
    public Mesh? MeshSeenFrom(System.Numerics.Vector3 eye) =>
        FarMesh is not null && System.Numerics.Vector3.DistanceSquared(Transform.Position, eye) > FarDistance * FarDistance ? FarMesh : Mesh;

    /// <summary>Whether the mesh darkens what lies beyond it from the main light (at quality levels that draw shadows).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Whether shadows of other meshes fall on this one.</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>
    /// Opaque meshes are drawn by queue, lowest first, and nearest first within a queue. Big backdrops
    /// (walls, floor, ceiling) belong in <see cref="BackdropQueue"/>, so that what stands in front of them
    /// has already hidden most of their pixels before they are shaded.
    /// </summary>
    public int DrawQueue { get; set; }

    /// <summary>The queue of backdrops, drawn after everything else that is opaque.</summary>
    public const int BackdropQueue = 100;

    protected internal override void OnEnable() => RenderWorld.Of(Host).Renderers.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Host).Renderers.Remove(this);
}
