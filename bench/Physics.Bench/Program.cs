using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Physics;

var host = new GameHost(new SteppedTime());
var world = PhysicsWorld.Attach(host);
var floor = host.CreateObject("Floor");
floor.Transform.Position = new Vector3(0, -0.5f, 0);
floor.Add<BoxCollider>(c => c.Size = new Vector3(20, 1, 20));
var box = host.CreateObject("Box");
box.Transform.Position = new Vector3(0, 1, 0);
box.Add<BoxCollider>(c => c.Size = new Vector3(0.12f, 0.38f, 0.12f));
var rb = box.Add<Rigidbody>();
for (var i = 0; i < 600; i++)
{
    host.Tick(1f / 120f);
    if (i % 30 == 0) Console.WriteLine($"{i} {box.Transform.Position} {rb.Velocity} sleep={rb.IsSleeping}");
}
