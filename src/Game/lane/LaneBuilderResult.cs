using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Rendering;

namespace Oskerfell.Game.Lane;

/// <summary>
/// The objects of a built lane, for the lane's game logic and physics to take hold of. Every static
/// piece that the ball or pins can touch is listed in <see cref="CollisionPieces"/> with a box that
/// fits it (world space, the pieces sit at the origin unrotated) and its mesh for a finer collider.
/// </summary>
public sealed class LaneBuilderResult
{
    /// <summary>A static piece of the lane the ball or pins can touch.</summary>
    /// <param name="Object">Its scene object (tag "Floor" where the ball rolls).</param>
    /// <param name="Mesh">Its drawn mesh, in world space.</param>
    /// <param name="BoxCentre">Centre of a box collider that fits it, world metres.</param>
    /// <param name="BoxSize">Size of that box, metres.</param>
    public sealed record Piece(SceneObject Object, Mesh Mesh, Vector3 BoxCentre, Vector3 BoxSize);

    public required SceneObject Root { get; init; }

    /// <summary>Approach, lane bed, pin deck, gutters, cappings, kickbacks, pit floor and cushion, machine housing.</summary>
    public required IReadOnlyList<Piece> CollisionPieces { get; init; }

    /// <summary>The sweep bar, tagged "Sweeper", parked inside the machine (or lowered, if asked).</summary>
    public required SceneObject Sweeper { get; init; }

    /// <summary>The ball, tagged "Ball", waiting at its start spot.</summary>
    public required SceneObject Ball { get; init; }

    /// <summary>The ball's looks, one per ball colour, named "Black", "Red", "Blue", "Green", "Purple", "Orange".</summary>
    public required IReadOnlyList<Material> BallMaterials { get; init; }

    /// <summary>Pins 1 to 10 in order (index 0 is the head pin), each on its spot, tagged "Pin".</summary>
    public required IReadOnlyList<SceneObject> Pins { get; init; }

    public required SceneObject Camera { get; init; }

    /// <summary>The moon: the directional light that casts shadows, a child of the camera so its shadows follow the view.</summary>
    public required SceneObject MainLight { get; init; }

    public required IReadOnlyList<ParticleEmitter> ParticleEmitters { get; init; }
}
