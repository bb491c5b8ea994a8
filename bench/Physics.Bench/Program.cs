using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Physics;
using Oskerfell.Engine.Tests.Physics;

var sub = int.Parse(args[0]);
var it = int.Parse(args[1]);
var drag = args.Length > 2 ? float.Parse(args[2]) : 0.05f;
var slept = 0;
var sw = System.Diagnostics.Stopwatch.StartNew();
for (var variant = 0; variant < 12; variant++)
{
    var host = new GameHost(new SteppedTime());
    var world = PhysicsWorld.Attach(host);
    world.Substeps = sub;
    world.SolverIterations = it;
    if (float.TryParse(Environment.GetEnvironmentVariable("ST"), out var st)) world.SleepThreshold = (0.05f, st);
    var floor = host.CreateObject("Floor");
    floor.Transform.Position = new Vector3(0, -0.5f, 0);
    floor.Add<BoxCollider>(c => c.Size = new Vector3(20, 1, 20));
    var holder = host.CreateObject("Ragdoll");
    holder.Transform.Position = new Vector3(0, 0.3f + 0.05f * variant, 0);
    holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, variant * 0.3f, 0.5f)), 0.2f * variant);
    var bodies = SampleScenes.Ragdoll(holder);
    foreach (var b in bodies) b.AngularDrag = drag;
    if (float.TryParse(Environment.GetEnvironmentVariable("JD"), out var jd)) foreach (var j in holder.GetAllInChildren<BallSocketJoint>()) j.Damping = jd;
    if (Environment.GetEnvironmentVariable("IGN") == "1")
        foreach (var a in bodies) foreach (var b in bodies) if (a != b) world.IgnoreCollision(a.SceneObject, b.SceneObject);
    bodies[0].AngularVelocity = new Vector3(variant - 6, 0, 4);
    var t = -1f;
    for (var i = 0; i < 720; i++)
    {
        host.Tick(1f / 120f);
        if (t < 0 && bodies.All(b => b.IsSleeping)) t = (i + 1) / 120f;
        if (variant == 0 && i % 30 == 0 && Environment.GetEnvironmentVariable("PROBE") == "2")
            Console.WriteLine($"{i/120f:F2} maxw={bodies.Max(b => b.AngularVelocity.Length()):F3} ({bodies.MaxBy(b => b.AngularVelocity.Length())!.Name}) maxv={bodies.Max(b => b.Velocity.Length()):F4} asleep={bodies.Count(b => b.IsSleeping)}");
        if (variant == 0 && i > 600 && i % 4 == 0 && Environment.GetEnvironmentVariable("PROBE") == "1")
        {
            var fa = bodies.First(b => b.Name == "RightForearm");
            var j = fa.SceneObject.Get<BallSocketJoint>()!;
            var ua = bodies.First(b => b.Name == "RightUpperArm");
            Console.WriteLine($"{i} fa w={Vector3.Transform(fa.AngularVelocity, Quaternion.Inverse(fa.Rotation))} ua w={Vector3.Transform(ua.AngularVelocity, Quaternion.Inverse(ua.Rotation))} twist={j.CurrentTwist:F2} swing={j.CurrentSwing:F2} y={fa.Position.Y:F4}");
        }
    }
    if (variant == 0 && Environment.GetEnvironmentVariable("PROBE") == "3")
        foreach (var b in bodies) Console.WriteLine($"{b.Name,-14} p={b.Position} v={b.Velocity} w={b.AngularVelocity}");
    var w = bodies.OrderByDescending(b => b.AngularVelocity.Length()).First();
    var local = Vector3.Transform(w.AngularVelocity, Quaternion.Inverse(w.Rotation));
    Console.Write($"[{w.Name} w={local} v={w.Velocity.Length():F4} y={w.Position.Y:F3}] ");
    var over = holder.GetAllInChildren<BallSocketJoint>().Max(j => Math.Max(j.CurrentSwing - j.ConeLimit, Math.Abs(j.CurrentTwist) - j.TwistLimit));
    if (t > 0) slept++;
    Console.Write($"{(t > 0 ? t.ToString("F1") : "--")}/{over:F1} ");
    world.Dispose();
}
Console.WriteLine($"\nsub {sub} it {it} drag {drag}: slept {slept}/12 in {sw.ElapsedMilliseconds} ms");
