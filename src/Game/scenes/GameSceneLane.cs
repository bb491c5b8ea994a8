using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Physics;
using Oskerfell.Game.Lane;
using static Oskerfell.Game.Assets.Models.LaneDimensions;

namespace Oskerfell.Game.Scenes;

/// <summary>Colliders for the built lane's static pieces: oiled boards, hard walls, a soft pit.</summary>
public static class GameSceneLane
{
    private static readonly PhysicsMaterial Boards = new() { Friction = 0.04f };
    private static readonly PhysicsMaterial Walls = new() { Friction = 0.3f, Restitution = 0.2f };
    private static readonly PhysicsMaterial PitCushion = new() { Friction = 0.8f };

    // The housing hides the raised pins; it must not push them.
    private const string HousingName = "MachineHousing";

    public static void AddColliders(LaneBuilderResult lane)
    {
        foreach (var piece in lane.CollisionPieces)
        {
            if (piece.Object.Name == HousingName) continue;
            var material = piece.Object.Tag == Ball.FloorTag ? Boards
                : piece.Object.Name.StartsWith("Pit", StringComparison.Ordinal) ? PitCushion
                : Walls;
            piece.Object.Add<BoxCollider>(c =>
            {
                c.Center = piece.BoxCentre - piece.Object.Transform.Position;
                c.Size = piece.BoxSize;
                c.Material = material;
            });
        }

        // The face under the end of the deck keeps what lands in the pit from rolling back under the lane.
        var front = lane.Root.CreateChild("PitFront");
        var depth = -PitFloorY;
        front.Transform.LocalPosition = new Vector3(0, PitFloorY / 2 - 0.05f, PinDeckEndZ - 0.05f);
        front.Add<BoxCollider>(c =>
        {
            c.Size = new Vector3(2 * HalfWidthWithGutters, depth - 0.1f, 0.1f);
            c.Material = PitCushion;
        });
    }
}
