using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Physics;
using Oskerfell.Game.Assets.Models;
using Oskerfell.Game.Lane;
using static Oskerfell.Game.Assets.Models.LaneDimensions;

namespace Oskerfell.Game.Scenes;

/// <summary>Colliders for the built lane's static pieces: oiled boards, hollow gutters, hard walls, a soft pit.</summary>
public static class GameSceneLane
{
    private static readonly PhysicsMaterial Boards = new() { Friction = 0.04f };
    // The deck grips a pin's foot, so a pin struck low tips over instead of skating off its spot. The ball
    // grips harder on the deck still, so this leaves its roll alone.
    private static readonly PhysicsMaterial Deck = new() { Friction = 0.2f };
    private static readonly PhysicsMaterial Gutters = new() { Friction = 0.05f };
    private static readonly PhysicsMaterial Bed = new() { Friction = 0f };
    private static readonly PhysicsMaterial Walls = new() { Friction = 0.3f, Restitution = 0.2f };
    // The kickbacks throw pins back into the rack, but a pin hitting one loses more than half its speed:
    // livelier, they sent a pin back across the deck on nearly every thin hit and swept up the corner it left.
    private static readonly PhysicsMaterial Kickbacks = new() { Friction = 0.3f, Restitution = 0.4f };
    private static readonly PhysicsMaterial PitCushion = new() { Friction = 0.8f };

    // The housing hides the raised pins; it must not push them.
    private const string HousingName = "MachineHousing";
    private const string GutterPrefix = "Gutter.";
    private const string LaneBedName = "LaneBed";
    private const string PinDeckName = "PinDeck";
    private const string KickbackPrefix = "Kickback.";
    private const string CappingPrefix = "Capping.";
    private const float BedReachUnderApproach = 1f;
    private const float BedDepth = 0.5f;

    // Flat slabs laid along the arc, an odd number so the ball runs on a flat bottom instead of rattling in a V.
    private const int ChannelSlabs = 9;
    private const float ChannelSlabThickness = 0.04f;

    // Every static collider is grown by the solver's resting overlap (about a millimetre); at the channel's
    // steep inner wall that lifted the rim's corner half a millimetre over the boards, a lip for a ball
    // drifting slowly over the edge to climb. The rim starts this far below the boards, so nothing stands
    // above the lane's plane and a ball whose centre passes the edge tips off it.
    private const float RimDrop = 0.003f;

    public static void AddColliders(LaneBuilderResult lane)
    {
        foreach (var piece in lane.CollisionPieces)
        {
            if (piece.Object.Name == HousingName) continue;
            if (piece.Object.Name.StartsWith(GutterPrefix, StringComparison.Ordinal))
            {
                AddChannel(piece.Object, mirror: piece.BoxCentre.X < 0);
                continue;
            }
            var material = piece.Object.Name == LaneBedName ? Bed
                : piece.Object.Name == PinDeckName ? Deck
                : piece.Object.Name.StartsWith(KickbackPrefix, StringComparison.Ordinal) ? Kickbacks
                : piece.Object.Tag == Ball.FloorTag ? Boards
                : piece.Object.Name.StartsWith("Pit", StringComparison.Ordinal) ? PitCushion
                : Walls;
            var (centre, size) = piece.Object.Name == LaneBedName ? UnbrokenBed(piece)
                : piece.Object.Name.StartsWith(CappingPrefix, StringComparison.Ordinal) ? CappingWall(piece)
                : (piece.BoxCentre, piece.BoxSize);
            piece.Object.Add<BoxCollider>(c =>
            {
                c.Center = centre - piece.Object.Transform.Position;
                c.Size = size;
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
        AddHousingWalls(lane.Root);
    }

    /// <summary>
    /// Walls inside the machine's housing, above the cushion and the kickbacks: a pin thrown high off the
    /// deck stays in the machine instead of sailing out of the world. The raised pins hang between them.
    /// </summary>
    private static void AddHousingWalls(SceneObject root)
    {
        var height = MachineTopY - MachineBottomY;
        var centreY = (MachineTopY + MachineBottomY) / 2;
        var back = root.CreateChild("HousingBack");
        back.Transform.LocalPosition = new Vector3(0, centreY, PitEndZ + 0.05f);
        back.Add<BoxCollider>(c =>
        {
            c.Size = new Vector3(2 * (HalfWidthWithGutters + KickbackThickness), height, 0.1f);
            c.Material = PitCushion;
        });
        var length = PitEndZ - KickbackStartZ;
        foreach (var side in new[] { -1f, 1f })
        {
            var wall = root.CreateChild(side < 0 ? "HousingSide.L" : "HousingSide.R");
            wall.Transform.LocalPosition = new Vector3(side * (HalfWidthWithGutters + KickbackThickness / 2), centreY, KickbackStartZ + length / 2);
            wall.Add<BoxCollider>(c =>
            {
                c.Size = new Vector3(KickbackThickness, height, length);
                c.Material = Walls;
            });
        }
    }

    /// <summary>
    /// The lane bed's box reaches back under the approach and on under the pin deck, level with both: a
    /// ball that lands past the foul line or rolls onto the deck never meets the front edge of a box,
    /// which would kick it up. It is deep: against a thin slab the solver's contact with a ball within
    /// two centimetres of the lane's edge went astray, the ball sank a millimetre and was stopped and
    /// turned back with its centre still short of the edge, so a slow drift rode the edge to the corner pin.
    /// </summary>
    private static (Vector3 Centre, Vector3 Size) UnbrokenBed(LaneBuilderResult.Piece bed)
    {
        const float from = -BedReachUnderApproach;
        var to = PinDeckEndZ;
        var top = bed.BoxCentre.Y + bed.BoxSize.Y / 2;
        return (new Vector3(bed.BoxCentre.X, top - BedDepth / 2, (from + to) / 2), new Vector3(bed.BoxSize.X, BedDepth, to - from));
    }

    /// <summary>
    /// The capping beside a channel is low, but its collider stands as high as the kickbacks it leads into:
    /// a ball running high on the channel's outer wall leans a centimetre over the low capping, and at the
    /// kickbacks' front edge it was knocked back across the channel and up onto the deck. One unbroken
    /// outer wall from the foul line to the pit lets it run on.
    /// </summary>
    private static (Vector3 Centre, Vector3 Size) CappingWall(LaneBuilderResult.Piece capping)
    {
        var bottom = capping.BoxCentre.Y - capping.BoxSize.Y / 2;
        return (capping.BoxCentre with { Y = (bottom + KickbackHeight) / 2 }, capping.BoxSize with { Y = KickbackHeight - bottom });
    }

    /// <summary>
    /// A gutter's hollow: tilted slabs whose top faces follow the channel's arc from the lane's edge to
    /// the capping, so a ball that runs off the boards drops in and rolls along its bottom into the pit.
    /// </summary>
    private static void AddChannel(SceneObject gutter, bool mirror)
    {
        var arc = GutterProfile.Arc(ChannelSlabs + 1);
        arc[0].Y -= RimDrop;
        var side = mirror ? -1f : 1f;
        for (var i = 0; i < ChannelSlabs; i++)
        {
            // Mirrored, the points run right to left; taken in reverse, every slab's top still faces up.
            var (a, b) = mirror ? (arc[i + 1], arc[i]) : (arc[i], arc[i + 1]);
            var from = a with { X = side * a.X };
            var to = b with { X = side * b.X };
            var along = to - from;
            var tilt = PortableMath.Atan2(along.Y, along.X);
            var down = new Vector2(PortableMath.Sin(tilt), -PortableMath.Cos(tilt)) * (ChannelSlabThickness / 2);
            var centre = (from + to) / 2 + down;
            var slab = gutter.CreateChild($"{gutter.Name}.Slab{i}");
            slab.Tag = Ball.FloorTag;
            slab.Transform.LocalPosition = new Vector3(centre.X, centre.Y, PinDeckEndZ / 2);
            slab.Transform.LocalRotation = PortableMath.AxisAngle(Vector3.UnitZ, tilt);
            slab.Add<BoxCollider>(c =>
            {
                c.Size = new Vector3(along.Length(), ChannelSlabThickness, PinDeckEndZ);
                c.Material = Gutters;
            });
        }
    }
}
