using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Log;
using Oskerfell.Engine.Physics;

namespace Oskerfell.Engine.Tests.Physics;

/// <summary>A host with a physics world, stepped one fixed step per frame, and builders for simple bodies.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Step = 1f / 120f;

    public PhysicsScene()
    {
        var logger = new Logger { WriteToConsole = false };
        logger.MessageLogged += (condition, _, type) => { if (type != LogType.Log) Warnings.Add(condition); };
        Host = new GameHost(new SteppedTime());
        Host.SetService(logger);
        Host.Clock.FixedDeltaTime = Step;
        World = PhysicsWorld.Attach(Host);
    }

    public GameHost Host { get; }

    public PhysicsWorld World { get; }

    public List<string> Warnings { get; } = new();

    public void Run(float seconds)
    {
        var steps = (int)MathF.Round(seconds / Step);
        for (var i = 0; i < steps; i++) Host.Tick(Step);
    }

    /// <summary>A static slab whose top face is at y = 0.</summary>
    public SceneObject Floor(float size = 20f)
    {
        var floor = Host.CreateObject("Floor");
        floor.Tag = "Floor";
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Add<BoxCollider>(c => c.Size = new Vector3(size, 1f, size));
        return floor;
    }

    public Rigidbody Box(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var obj = Host.CreateObject(name);
        obj.Transform.Position = position;
        obj.Add<BoxCollider>(c => c.Size = size);
        return obj.Add<Rigidbody>(r => r.Mass = mass);
    }

    public Rigidbody Sphere(string name, Vector3 position, float radius, float mass = 1f)
    {
        var obj = Host.CreateObject(name);
        obj.Transform.Position = position;
        obj.Add<SphereCollider>(c => c.Radius = radius);
        return obj.Add<Rigidbody>(r => r.Mass = mass);
    }

    public void Dispose() => World.Dispose();
}
