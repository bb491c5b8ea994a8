using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Physics;
using Oskerfell.Game.Lane;
using static Oskerfell.Game.Scenes.GameSceneLayout;

namespace Oskerfell.Game.Scenes;

/// <summary>The static parts of the lane: approach, boards and deck, gutters, kickbacks and the pit.</summary>
public static class GameSceneLane
{
    private static readonly PhysicsMaterial Boards = new() { Friction = 0.04f };
    private static readonly PhysicsMaterial Walls = new() { Friction = 0.3f, Restitution = 0.2f };
    private static readonly PhysicsMaterial PitCushion = new() { Friction = 0.8f };

    public static void Build(Scene scene)
    {
        var lane = scene.CreateObject("Lane");
        var length = DeckEndZ - ApproachStartZ;
        Box(lane, "Boards", new Vector3(0, -0.05f, ApproachStartZ + length / 2), new Vector3(2 * LaneHalfWidth, 0.1f, length), Boards, Ball.FloorTag);

        var gutterCentre = LaneHalfWidth + GutterWidth / 2;
        foreach (var side in new[] { -1f, 1f })
        {
            var name = side < 0 ? "Left" : "Right";
            Box(lane, "Gutter" + name, new Vector3(side * gutterCentre, -GutterDepth - 0.05f, ApproachStartZ + length / 2),
                new Vector3(GutterWidth, 0.1f, length), Boards, Ball.FloorTag);
            var wallX = side * (LaneHalfWidth + GutterWidth + 0.05f);
            Box(lane, "GutterWall" + name, new Vector3(wallX, 0, ApproachStartZ + length / 2), new Vector3(0.1f, 0.2f, length), Walls);
            Box(lane, "Kickback" + name, new Vector3(wallX, 0.3f, (HeadPinZ - 1f + PitBackZ) / 2), new Vector3(0.1f, 1.6f, PitBackZ - HeadPinZ + 1f), Walls);
        }

        var pitLength = PitBackZ - DeckEndZ;
        Box(lane, "PitFloor", new Vector3(0, -PitDepth - 0.05f, DeckEndZ + pitLength / 2), new Vector3(2 * (LaneHalfWidth + GutterWidth + 0.1f), 0.1f, pitLength), PitCushion);
        // The face under the end of the deck keeps what lands in the pit from rolling back under the lane.
        Box(lane, "PitFront", new Vector3(0, -PitDepth / 2 - 0.05f, DeckEndZ - 0.05f), new Vector3(2 * (LaneHalfWidth + GutterWidth + 0.1f), PitDepth, 0.1f), PitCushion);
        Box(lane, "PitCushion", new Vector3(0, 0.1f, PitBackZ + 0.05f), new Vector3(2 * (LaneHalfWidth + GutterWidth + 0.1f), 1.2f, 0.1f), PitCushion);
    }

    private static void Box(SceneObject parent, string name, Vector3 centre, Vector3 size, PhysicsMaterial material, string? tag = null)
    {
        var part = parent.CreateChild(name);
        if (tag is not null) part.Tag = tag;
        part.Transform.LocalPosition = centre;
        part.Add<BoxCollider>(c =>
        {
            c.Size = size;
            c.Material = material;
        });
    }
}
