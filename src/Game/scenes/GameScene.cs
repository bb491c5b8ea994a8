using Oskerfell.Game.Assets.Audio;
using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;
using Oskerfell.Engine.Physics;
using Oskerfell.Engine.Rendering;
using Oskerfell.Engine.Sound;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Lane;
using Oskerfell.Game.Records;
using static Oskerfell.Game.Scenes.GameSceneLayout;

namespace Oskerfell.Game.Scenes;

/// <summary>
/// The lane: the built lane with bodies, colliders and the game's components added to its pieces, the
/// pin counter's volume, and the overlay.
/// </summary>
public static class GameScene
{
    public const string Name = LevelManager.GameScene;
    public const string BallName = "Ball";
    public const string CounterName = "PinCounter";

    // Among the pins the ball grips a little: enough that a hook drives the pins it meets along its own
    // line, so a ball that comes in at an angle mixes the rack and carries where a straight one leaves a
    // corner; no more, or the 2 and the 3 clipped on a head-on hit are dragged back into the 4 and the 6
    // and the split a nose hit leaves turns into a strike. It knocks them about as hard as a real ball
    // does: ball and pin are hard shells that give back about three quarters of the speed they meet at,
    // so a ball without hook is turned aside by the head pin and the 3 far enough to miss the 5 now and
    // then, where a hook drives on through.
    private static readonly PhysicsMaterial BallSurface = new() { Friction = 0.15f, Restitution = 0.75f };

    public static void Build(Scene scene)
    {
        var physics = PhysicsWorld.Attach(scene.Host);
        physics.AllowSleep = true;
        // Fewer passes than the engine's default: the lane's carry holds at this, and a step with every
        // ragdoll down stays within a millisecond.
        physics.Substeps = 3;
        physics.SolverIterations = 4;
        // While the ball is on the pin deck or a standing pin flies, contacts are looked for every 1.5 cm of its travel, so a
        // struck pin leaves along the line between the centres at first touch, as a real one does.
        physics.MaxTravelPerPass = 0.015f;
        physics.MaxPassesPerStep = 4;

        var levelManager = scene.CreateObject("LevelManager").Add<LevelManager>();
        scene.CreateObject("PersistScore").Add<PersistScore>();
        var managerObject = scene.CreateObject(GameManager.ObjectName);
        managerObject.Add<AudioSource>();

        // A game played again takes its record's seed; a new game draws one from the run's chance.
        var laneSeed = ReplayDriver.Of(scene.Host)?.Record.LaneSeed ?? GameRandom.Of(scene.Host).Range(int.MaxValue);
        var laneRandom = LaneRandom.Begin(scene.Host, laneSeed);
        managerObject.Add<GameRecorder>(r => r.LaneSeed = laneSeed);

        var lane = LaneBuilder.Build(scene, new LaneBuilderOptions { Seed = laneRandom.Range(int.MaxValue) });
        GameSceneLane.AddColliders(lane);
        GameScenePins.Build(lane.Pins, GameSounds.PinSounds);
        var machine = GameSceneMachine.Build(lane);
        var ball = AddBall(lane);
        AddAimGuide(lane, ball);
        BuildCounter(scene);

        lane.Camera.Add<CameraController>(c =>
        {
            c.GameBall = ball;
            c.maxBallZPosition = CameraStopZ;
        });

        var overlay = GameSceneOverlay.Build(scene, managerObject, ball.SceneObject);
        var manager = managerObject.Add<GameManager>(g =>
        {
            g.lvlManager = levelManager;
            g.ballScript = ball;
            g.InstructionsPanel = overlay.InstructionsPanel;
            g.ResetButton = overlay.ResetButton;
            g.UIAnimator = overlay.Cheers;
            g.Sounds = GameSounds.CrowdSounds.ToArray();
        });
        // The pins and the machine report to the manager of their lane.
        foreach (var pin in lane.Pins) pin.Get<Pin>()!.Manager = manager;
        machine.Manager = manager;
        managerObject.Add<LaneHurry>(h => h.Manager = manager);
        var pause = GameScenePause.Build(scene, overlay.Canvas.Get<Engine.Widgets.Canvas>()!, manager);
        GameSceneOverlay.Bind(overlay, manager, pause, ball);
        GameSceneReplay.Build(scene, lane, manager);
    }

    private static Ball AddBall(LaneBuilderResult lane)
    {
        var ball = lane.Ball;
        ball.Transform.Position = BallStart;
        ball.Add<SphereCollider>(c => c.Radius = Assets.Models.LaneDimensions.BallRadius);
        ball.Add<Rigidbody>(r =>
        {
            r.Mass = BallMass;
            r.ContinuousCollision = false;
            r.Material = BallSurface;
            // A rolling ball keeps its spin; the hook's prediction counts on it.
            r.AngularDrag = 0f;
        });
        ball.Add<BallOnOil>(o =>
        {
            o.Oil = OilPattern.Standard;
            o.DeckStartZ = Assets.Models.LaneDimensions.KickbackStartZ;
            o.BoardsHalfWidth = Assets.Models.LaneDimensions.LaneWidth / 2;
            o.DeckSurface = BallSurface;
        });
        ball.Add<AudioSource>();
        var script = ball.Add<Ball>(b =>
        {
            b.MinVelocity = BallMinSpeed;
            b.MaxVelocity = BallMaxSpeed;
            b.VelocityFactor = VelocityFactor;
            b.HitSound = GameSounds.BallHit;
            b.RollSound = GameSounds.BallRoll;
            b.Materials = lane.BallMaterials.ToArray();
        });
        ball.Add<BallDragLaunch>(d => d.SidewaysMultiplier = SidewaysMultiplier);
        ball.Add<DragArea>();
        return script;
    }

    private const int AimGuideDots = 40;

    /// <summary>
    /// A row of glowing amber dots on the boards, placed by the guide while the player drags: close
    /// enough together to draw the hook's curve, and bright against the wood and the lane's green trim.
    /// </summary>
    private static void AddAimGuide(LaneBuilderResult lane, Ball ball)
    {
        var b = new MeshBuilder();
        MeshShapes.Box(b, Vector3.Zero, new Vector3(0.055f, 0.004f, 0.11f));
        var mesh = b.Build("AimDot");
        var look = new Material("AimGuide")
        {
            Albedo = new Vector4(1f, 0.82f, 0.35f, 0.9f),
            Emissive = new Vector3(0.95f, 0.62f, 0.18f),
            Transparent = true,
        };
        var guide = lane.Root.CreateChild("AimGuide");
        var dots = new SceneObject[AimGuideDots];
        for (var i = 0; i < dots.Length; i++)
        {
            dots[i] = guide.CreateChild($"AimDot{i}");
            dots[i].Add<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.Material = look;
                r.CastShadows = false;
                r.ReceiveShadows = false;
            });
        }
        guide.Add<AimGuide>(g =>
        {
            g.Launcher = ball.GetComponent<BallDragLaunch>();
            g.Oil = OilPattern.Standard;
            g.EndZ = HeadPinZ;
            g.Dots = dots;
        });
    }

    /// <summary>
    /// The counter's volume covers the approach and the lane, gutters included, up to a little short of
    /// the pins: the waiting ball sits inside it and leaves it once per bowl, just before it reaches them.
    /// </summary>
    private static void BuildCounter(Scene scene)
    {
        var counter = scene.CreateObject(CounterName);
        counter.Transform.Position = new Vector3(0, 0.15f, (CounterStartZ + CounterEndZ) / 2);
        counter.Add<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(2 * Assets.Models.LaneDimensions.HalfWidthWithGutters, 0.6f, CounterEndZ - CounterStartZ);
        });
        counter.Add<PinCounter>();
    }
}
