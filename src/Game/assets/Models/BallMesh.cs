using Oskerfell.Engine.Rendering;

namespace Oskerfell.Game.Assets.Models;

/// <summary>The bowling ball's sphere, built once and shared.</summary>
public static class BallMesh
{
    private static readonly Lazy<Mesh> SharedMesh = new(() =>
    {
        var builder = new MeshBuilder();
        MeshShapes.Sphere(builder, LaneDimensions.BallRadius, 28, 16);
        return builder.Build("Ball");
    });

    /// <summary>A sphere of the ball's radius around its centre; texture U runs around the equator.</summary>
    public static Mesh Shared => SharedMesh.Value;
}
