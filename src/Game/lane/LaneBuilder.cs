using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Rendering;
using Oskerfell.Game.Assets.Models;
using static Oskerfell.Game.Assets.Models.LaneDimensions;

namespace Oskerfell.Game.Lane;

/// <summary>
/// Builds the lane scene's objects: the lane to regulation size, the pin-setting machine and its
/// sweep bar, ten zombie pins (each a rigid model and a hidden ragdoll with matching nodes), the
/// ball, the camera, the lights and the particle effects, all in the crypt around them. Only what is
/// drawn and named is made here; bodies, colliders and game components are added by the caller
/// (see <see cref="LaneBuilderResult"/>). Axes: X across (+X the bowler's right), Y up, Z from the
/// foul line (Z = 0) towards the pins, metres.
/// </summary>
public static partial class LaneBuilder
{
    /// <summary>Surfaces the ball rolls on (its rolling sound listens for this tag).</summary>
    public const string FloorTag = "Floor";
    /// <summary>The machine's sweep bar; a pin it touches takes the standing test.</summary>
    public const string SweeperTag = "Sweeper";
    public const string BallTag = "Ball";
    public const string PinTag = "Pin";
    public const string PinModelTag = "PinModel";
    public const string PinRagdollTag = "PinRagdoll";

    /// <summary>Name of pin <paramref name="number"/>'s object (1 to 10).</summary>
    public static string PinName(int number) => $"Pin{number}";

    /// <summary>Builds the lane into <paramref name="scene"/> (while it is being built) and returns its objects.</summary>
    public static LaneBuilderResult Build(Scene scene, LaneBuilderOptions? options = null)
    {
        options ??= new LaneBuilderOptions();
        var root = scene.CreateObject("Lane");
        var pieces = BuildLaneSurfaces(root);
        var sweeper = BuildSweeper(root, options.SweeperLowered);
        BuildAlley(root);
        var pins = BuildPins(root, options);
        var ballLooks = LaneBuilderMaterials.Ball();
        var ball = BuildBall(root, ballLooks);
        var camera = BuildCamera(root, options.CameraView);
        var moon = BuildLights(root, camera, scene.Host);
        var emitters = BuildParticles(root);
        return new LaneBuilderResult
        {
            Root = root,
            CollisionPieces = pieces,
            Sweeper = sweeper,
            Ball = ball,
            BallMaterials = ballLooks,
            Pins = pins,
            Camera = camera,
            MainLight = moon,
            ParticleEmitters = emitters,
        };
    }

    private static SceneObject AddDrawn(SceneObject parent, string name, Mesh mesh, Material material, bool castShadows = true, string? tag = null, int queue = 0)
    {
        var obj = parent.CreateChild(name);
        if (tag is not null) obj.Tag = tag;
        AddRenderer(obj, mesh, material, castShadows, queue);
        return obj;
    }

    private static void AddRenderer(SceneObject obj, Mesh mesh, Material material, bool castShadows, int queue = 0) =>
        obj.Add<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
            r.CastShadows = castShadows;
            // The casters (machine, trim, sweep bar, ball) are upright to the moon, where the coarse map would
            // stripe their own faces; they cast shadows on the lane but take none.
            r.ReceiveShadows = !castShadows;
            r.DrawQueue = queue;
        });

    /// <summary>
    /// The pieces the ball and pins touch, each its own named object for its collider, and their looks
    /// merged by material into a few drawn objects, since on a software renderer every draw call counts.
    /// </summary>
    private static List<LaneBuilderResult.Piece> BuildLaneSurfaces(SceneObject root)
    {
        var meshes = LaneMeshes.Shared;
        var pieces = new List<LaneBuilderResult.Piece>();

        SceneObject Piece(string name, Mesh mesh, string? tag, Vector3? boxCentre = null, Vector3? boxSize = null)
        {
            var obj = root.CreateChild(name);
            if (tag is not null) obj.Tag = tag;
            var bounds = mesh.Bounds;
            pieces.Add(new LaneBuilderResult.Piece(obj, mesh, boxCentre ?? bounds.Centre, boxSize ?? bounds.Size));
            return obj;
        }

        // The wooden surfaces are planes; their boxes reach 5 cm down so the ball cannot tunnel through.
        const float slab = 0.05f;
        Vector3 SlabCentre(Mesh m) => new(m.Bounds.Centre.X, -slab / 2, m.Bounds.Centre.Z);
        Vector3 SlabSize(Mesh m) => new(m.Bounds.Size.X, slab, m.Bounds.Size.Z);
        Piece("Approach", meshes.Approach, FloorTag, SlabCentre(meshes.Approach), SlabSize(meshes.Approach));
        Piece("LaneBed", meshes.LaneBed, FloorTag, SlabCentre(meshes.LaneBed), SlabSize(meshes.LaneBed));
        var deckSize = new Vector3(LaneWidth, slab, PinDeckEndZ - KickbackStartZ);
        Piece("PinDeck", meshes.PinDeck, FloorTag, new Vector3(0, -slab / 2, KickbackStartZ + deckSize.Z / 2), deckSize);
        Piece("Gutter.L", meshes.GutterLeft, FloorTag);
        Piece("Gutter.R", meshes.GutterRight, FloorTag);
        Piece("Capping.L", meshes.CappingLeft, null);
        Piece("Capping.R", meshes.CappingRight, null);
        Piece("Kickback.L", meshes.KickbackLeft, null);
        Piece("Kickback.R", meshes.KickbackRight, null);
        Piece("PitFloor", meshes.PitFloor, null);
        Piece("PitCushion", meshes.PitCushion, null);
        var housing = Piece("MachineHousing", meshes.MachineHousing, null);
        AddRenderer(housing, meshes.MachineHousing, LaneBuilderMaterials.Machine(), castShadows: true);

        var looks = root.CreateChild("LaneLooks");
        AddDrawn(looks, "LaneWood", meshes.Wood, LaneBuilderMaterials.Wood(), castShadows: false);
        AddDrawn(looks, "Gutters", meshes.Gutters, LaneBuilderMaterials.Gutter(), castShadows: false);
        AddDrawn(looks, "LaneTrim", meshes.Trim, LaneBuilderMaterials.DarkWood(), castShadows: true);
        AddDrawn(looks, "Pit", meshes.Pit, LaneBuilderMaterials.Pit(), castShadows: false);
        AddDrawn(looks, "MachineLight", meshes.MachineLight, LaneBuilderMaterials.MachineLight(), castShadows: false);
        AddDrawn(looks, "Markings", meshes.Markings, LaneBuilderMaterials.Markings(), castShadows: false);
        return pieces;
    }

    private static SceneObject BuildSweeper(SceneObject root, bool lowered)
    {
        var sweeper = AddDrawn(root, "SweepBar", LaneMeshes.Shared.SweepBar, LaneBuilderMaterials.SweepBar(), tag: SweeperTag);
        sweeper.Transform.LocalPosition = lowered ? SweepBarGuard : SweepBarParked;
        return sweeper;
    }

    private static void BuildAlley(SceneObject root)
    {
        var alley = root.CreateChild("Alley");
        var meshes = AlleyMeshes.Shared;
        AddDrawn(alley, "Walls", meshes.Walls, LaneBuilderMaterials.Brick(), castShadows: false, queue: MeshRenderer.BackdropQueue);
        AddDrawn(alley, "Ceiling", meshes.Ceiling, LaneBuilderMaterials.DarkWood(), castShadows: false, queue: MeshRenderer.BackdropQueue);
        AddDrawn(alley, "Stonework", meshes.Stonework, LaneBuilderMaterials.Stone(), castShadows: false, queue: MeshRenderer.BackdropQueue);
        AddDrawn(alley, "Candles", meshes.Candles, LaneBuilderMaterials.Candles(), castShadows: false);
    }

    private static SceneObject BuildBall(SceneObject root, List<Material> looks)
    {
        var black = looks.Find(m => m.Name == LaneBuilderMaterials.DefaultBallColour)!;
        var ball = AddDrawn(root, "Ball", BallMesh.Shared, black, tag: BallTag);
        ball.Transform.LocalPosition = BallStart;
        return ball;
    }

    private static SceneObject BuildCamera(SceneObject root, LaneBuilderCameraView view)
    {
        var obj = root.CreateChild("Main Camera");
        var camera = obj.Add<Camera>(c =>
        {
            c.Background = new Vector4(0.035f, 0.025f, 0.05f, 1);
            c.FarClip = 40f;
        });
        if (view == LaneBuilderCameraView.Bowler)
        {
            camera.FieldOfViewDegrees = 30f;
            camera.FogHalfDistance = 32f;
            obj.Transform.LocalPosition = BallStart + BowlerCameraOffset;
            camera.LookAt(BowlerCameraTarget);
        }
        else if (view == LaneBuilderCameraView.PinDeckFromAbove)
        {
            camera.FieldOfViewDegrees = 50f;
            camera.FogHalfDistance = 9f;
            obj.Transform.LocalPosition = new Vector3(0.4f, 0.85f, FoulLineToHeadPin - 1.3f);
            camera.LookAt(new Vector3(0, 0.02f, FoulLineToHeadPin + 0.4f));
        }
        else
        {
            camera.FieldOfViewDegrees = 48f;
            camera.FogHalfDistance = 9f;
            obj.Transform.LocalPosition = new Vector3(0.3f, 0.3f, FoulLineToHeadPin - 1.75f);
            camera.LookAt(new Vector3(0, 0.24f, FoulLineToHeadPin + 0.35f));
        }
        return obj;
    }

    /// <summary>Where the camera sits relative to the waiting ball at the start of a bowl.</summary>
    public static readonly Vector3 BowlerCameraOffset = new(0, 0.95f, -2.3f);

    /// <summary>The point the camera looks at from its start: down the lane, so the ball sits low and the pins high in a portrait screen.</summary>
    public static readonly Vector3 BowlerCameraTarget = new(0, 0, 3.1f);
}
