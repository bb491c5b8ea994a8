/*
 * Times the lane scene's physics step in three variants, after one warm-up run whose figures are
 * dropped. Measure pools the step times of six runs of 600 steps each and prints their spread,
 * while RunOnce builds a fresh host, world and scene for each run, so no run inherits settled
 * pins. Allocation, fallen pins and the ball's end are printed from the last run alone.
 */
using System.Diagnostics;
using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Physics;
using Oskerfell.Engine.Tests.Physics;

// Step time of the lane scene at 120 Hz: mean and 99th percentile per step, and bytes allocated per step.
// Usage: dotnet run -c Release --project bench/Physics.Bench [substeps] [solver iterations]
var substeps = args.Length > 0 ? int.Parse(args[0]) : 0;
// Zero leaves the world's own setting in place: RunOnce applies only values above zero, and the
// printed figures are read back from the world.
var iterations = args.Length > 1 ? int.Parse(args[1]) : 0;
const float step = 1f / 120f;
const int stepsPerRun = 600; // five seconds: the roll, the strike and the pins settling
const int runs = 6;

RunOnce(ragdolls: false, compound: false, new List<double>()); // warm-up
Measure("lane: ball + 10 hull pins", ragdolls: false, compound: false);
Measure("lane: ball + 10 compound pins", ragdolls: false, compound: true);
Measure("lane + 10 ragdolls x 10 bodies", ragdolls: true, compound: false);

void Measure(string label, bool ragdolls, bool compound)
{
    var times = new List<double>();
    var last = default(RunResult);
    for (var run = 0; run < runs; run++) last = RunOnce(ragdolls, compound, times);
    // Sorting lets the index serve as a percentile: of 3600 times, entry 3564 is the p99 and the
    // last is the maximum.
    times.Sort();
    Console.WriteLine($"{label,-32} substeps {last.Substeps}, iterations {last.Iterations}: " +
        $"mean {times.Average():F3} ms, p99 {times[(int)(times.Count * 0.99)]:F3} ms, max {times[^1]:F3} ms per step, " +
        $"{last.BytesPerStep} B allocated per step; {last.PinsDown} pins down, ball ends at {last.BallEnd:F2}");
}

RunResult RunOnce(bool ragdolls, bool compound, List<double> times)
{
    var host = new GameHost(new SteppedTime());
    host.Clock.FixedDeltaTime = step;
    using var world = PhysicsWorld.Attach(host);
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
    var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / stepsPerRun;
    // A pin counts as down once its own up axis leans more than about 45.6 degrees, where the
    // cosine falls below 0.7.
    var down = pins.Count(p => Vector3.Transform(Vector3.UnitY, p.Rotation).Y < 0.7f);
    return new RunResult(world.Substeps, world.SolverIterations, bytes, down, ball.Position);
}

internal readonly record struct RunResult(int Substeps, int Iterations, long BytesPerStep, int PinsDown, Vector3 BallEnd);
