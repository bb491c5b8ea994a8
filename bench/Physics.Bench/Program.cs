using System.Diagnostics;
using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Physics;
using Oskerfell.Engine.Tests.Physics;

// Step time of the lane scene at 120 Hz: mean and 99th percentile per step, and bytes allocated per step.
// Usage: dotnet run -c Release --project bench/Physics.Bench [substeps] [solver iterations]
var substeps = args.Length > 0 ? int.Parse(args[0]) : 0;
var iterations = args.Length > 1 ? int.Parse(args[1]) : 0;
const float step = 1f / 120f;
const int stepsPerRun = 600; // five seconds: the roll, the strike and the pins settling
const int runs = 6;

Measure("lane: ball + 10 hull pins", ragdolls: false, compound: false, warmUp: true);
Measure("lane: ball + 10 compound pins", ragdolls: false, compound: true, warmUp: false);
Measure("lane + 10 ragdolls x 10 bodies", ragdolls: true, compound: false, warmUp: false);

void Measure(string label, bool ragdolls, bool compound, bool warmUp)
{
    if (warmUp) RunOnce(ragdolls, compound, new List<double>(), out _);
    var times = new List<double>();
    long allocated = 0;
    var world = default(PhysicsWorld);
    for (var run = 0; run < runs; run++) world = RunOnce(ragdolls, compound, times, out allocated);
    times.Sort();
    var mean = times.Average();
    var p99 = times[(int)(times.Count * 0.99)];
    Console.WriteLine($"{label,-34} substeps {world!.Substeps} iterations {world.SolverIterations}: " +
        $"mean {mean:F3} ms, p99 {p99:F3} ms, max {times[^1]:F3} ms per step, {allocated / stepsPerRun} B allocated per step; " +
        $"{Toppled} pins down, ball at {BallEnd:F2}");
}

PhysicsWorld RunOnce(bool ragdolls, bool compound, List<double> times, out long allocatedBytes)
{
    var host = new GameHost(new SteppedTime());
    host.Clock.FixedDeltaTime = step;
    var world = PhysicsWorld.Attach(host);
    if (substeps > 0) world.Substeps = substeps;
    if (iterations > 0) world.SolverIterations = iterations;
    var (ball, pins, _) = SampleScenes.Lane(host, ballSpeed: 8f, ragdolls: ragdolls, compoundPins: compound);
    host.Tick(step); // builds the bodies
    var before = GC.GetAllocatedBytesForCurrentThread();
    for (var i = 0; i < stepsPerRun; i++)
    {
        var start = Stopwatch.GetTimestamp();
        host.Tick(step);
        times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }
    allocatedBytes = GC.GetAllocatedBytesForCurrentThread() - before;
    Toppled = pins.Count(p => Vector3.Transform(Vector3.UnitY, p.Rotation).Y < 0.7f);
    BallEnd = ball.Position;
    world.Dispose();
    return world;
}

partial class Program
{
    private static int Toppled;
    private static Vector3 BallEnd;
}
