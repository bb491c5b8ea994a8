using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;
using Oskerfell.Engine.Physics;
using Oskerfell.Engine.Sound;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Lane;
using static Oskerfell.Game.Scenes.GameSceneLayout;

namespace Oskerfell.Game.Scenes;

/// <summary>The lane: the bowling scene with its ball, pins, machine, counter, camera and overlay.</summary>
public static class GameScene
{
    public const string Name = LevelManager.GameScene;
    public const string BallName = "Ball";
    public const string CounterName = "PinCounter";
    public const string CameraName = "Main Camera";

    private static readonly PhysicsMaterial BallSurface = new() { Friction = 0.04f, Restitution = 0.8f };

    /// <summary>The colours of the options screen, each a look of the ball.</summary>
    public static readonly BallLook[] BallLooks =
    [
        new("Black", new Vector4(0.08f, 0.08f, 0.1f, 1)),
        new("Red", new Vector4(0.75f, 0.1f, 0.1f, 1)),
        new("Blue", new Vector4(0.15f, 0.3f, 0.85f, 1)),
        new("Green", new Vector4(0.3f, 0.7f, 0.2f, 1)),
        new("Purple", new Vector4(0.5f, 0.2f, 0.7f, 1)),
        new("Orange", new Vector4(0.95f, 0.55f, 0.1f, 1)),
    ];

    public static void Build(Scene scene)
    {
        var physics = PhysicsWorld.Attach(scene.Host);
        physics.AllowSleep = true;
        // Pins stand on a foot a few centimetres wide: extra solver passes set them down square.
        physics.SolverIterations = 10;

        var levelManager = scene.CreateObject("LevelManager").Add<LevelManager>();
        scene.CreateObject("PersistScore").Add<PersistScore>();
        var managerObject = scene.CreateObject(GameManager.ObjectName);
        managerObject.Add<AudioSource>();

        GameSceneLane.Build(scene);
        GameScenePins.Build(scene, GameSceneSounds.PinSounds);
        GameSceneMachine.Build(scene);
        var ball = BuildBall(scene);
        BuildCounter(scene);

        var camera = scene.CreateObject(CameraName);
        camera.Transform.Position = BallStart + CameraOffset;
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 12f * MathF.PI / 180f);
        camera.Add<CameraController>(c =>
        {
            c.GameBall = ball;
            c.maxBallZPosition = CameraStopZ;
        });

        var overlay = GameSceneOverlay.Build(scene, managerObject, ball.SceneObject);
        managerObject.Add<GameManager>(g =>
        {
            g.lvlManager = levelManager;
            g.ballScript = ball;
            g.InstructionsPanel = overlay.InstructionsPanel;
            g.ResetButton = overlay.ResetButton;
            g.UIAnimator = overlay.Cheers;
            g.Sounds = GameSceneSounds.CrowdSounds;
        });
    }

    private static Ball BuildBall(Scene scene)
    {
        var ball = scene.CreateObject(BallName);
        ball.Tag = Ball.BallTag;
        ball.Transform.Position = BallStart;
        ball.Add<SphereCollider>(c => c.Radius = BallRadius);
        ball.Add<Rigidbody>(r =>
        {
            r.Mass = BallMass;
            r.ContinuousCollision = true;
            r.Material = BallSurface;
            r.AngularDrag = 0.05f;
        });
        ball.Add<AudioSource>();
        var script = ball.Add<Ball>(b =>
        {
            b.MinVelocity = BallMinSpeed;
            b.MaxVelocity = BallMaxSpeed;
            b.VelocityFactor = VelocityFactor;
            b.HitSound = GameSceneSounds.BallHit;
            b.RollSound = GameSceneSounds.BallRoll;
            b.Materials = BallLooks;
        });
        ball.Add<BallDragLaunch>(d => d.SidewaysMultiplier = SidewaysMultiplier);
        ball.Add<DragArea>(d =>
        {
            d.BeginCall = nameof(BallDragLaunch.DragStart);
            d.EndCall = nameof(BallDragLaunch.DragEnd);
        });
        return script;
    }

    /// <summary>
    /// The counter's volume covers the approach and the lane, gutters included, up to a little short of
    /// the pins: the waiting ball sits inside it and leaves it once per bowl, just before it reaches them.
    /// </summary>
    private static void BuildCounter(Scene scene)
    {
        var counter = scene.CreateObject(CounterName);
        var start = ApproachStartZ + 0.5f;
        counter.Transform.Position = new Vector3(0, 0.15f, (start + CounterEndZ) / 2);
        counter.Add<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(2 * (LaneHalfWidth + GutterWidth), 0.6f, CounterEndZ - start);
        });
        counter.Add<PinCounter>();
    }
}
