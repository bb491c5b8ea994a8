using System.Diagnostics;
using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Log;
using Oskerfell.Engine.Physics;
using Oskerfell.Game;
using Oskerfell.Game.Autoplay;
using Oskerfell.Game.Lane;
using Oskerfell.Game.Scenes;

// Headless speed of whole games, physics step time on the lane, and memory over many games.
// Usage: Oskerfell.Lane.Bench [games for the memory run, default 50]
//        Oskerfell.Lane.Bench strikes [balls per entry, default 40] [entry names...]: strike rates and leaves by entry
//        Oskerfell.Lane.Bench physics: the physics step alone, beside its bare anchor
//        Oskerfell.Lane.Bench gutters: balls drifting over the lane's edge and into the channels, and what they count
//        Oskerfell.Lane.Bench soak [...]: hundreds of seeded games in parallel game processes, counting stalls
//        and games whose report does not add up
//        Oskerfell.Lane.Bench verify [games] [rounds]: the verifier's CPU a game, beside headless game processes
//        Oskerfell.Lane.Bench drain [jobs] [verifiers]: verifier processes draining a queue of submissions
//        Oskerfell.Lane.Bench replay [bowls]: the instant replay's tape, beside the lane's frame and physics step
Log.Process.WriteToConsole = false;
if (args.Length > 0 && args[0] == "soak")
{
    Environment.ExitCode = Soak.Run(args[1..]);
    return;
}
if (args.Length > 0 && args[0] == "drain")
{
    Environment.ExitCode = await DrainBench.RunAsync(args[1..]);
    return;
}
if (args.Length > 0 && args[0] == "verify")
{
    Environment.ExitCode = VerifyBench.Run(args[1..]);
    return;
}
if (args.Length > 0 && args[0] == "replay")
{
    Environment.ExitCode = ReplayTapeBench.Run(args[1..]);
    return;
}
if (args is ["gutters"])
{
    GutterTable.Run();
    return;
}
if (args is ["physics"])
{
    PhysicsStep();
    return;
}
var strikes = args.Length > 0 && args[0] == "strikes";
var countArgument = strikes ? 1 : 0;
var count = strikes ? 40 : 50;
if (args.Length > countArgument && (!int.TryParse(args[countArgument], out count) || count <= 0))
{
    Console.Error.WriteLine("Usage: Oskerfell.Lane.Bench [games, default 50] | strikes [balls per entry, default 40] | physics | " + Soak.Usage);
    return;
}
if (strikes)
{
    StrikeTable.Run(count, args.Skip(countArgument + 1).ToHashSet());
    return;
}
var memoryGames = count;

GameSpeed(games: 5);
PhysicsStep();
Memory(memoryGames);

static (GameHost Host, AutoPlayer Player) StartGames(int games)
{
    var host = new GameHost(new SteppedTime());
    var setup = GameSetup.Install(host, new GameOptions { Headless = true, Autoplay = true, Games = games, Seed = 1234 });
    var player = host.KeptScene.Objects.Select(o => o.Get<AutoPlayer>()).First(p => p is not null)!;
    player.Output = TextWriter.Null;
    host.Scenes.LoadScene(setup.FirstScene);
    return (host, player);
}

static void GameSpeed(int games)
{
    var (host, _) = StartGames(games);
    var watch = Stopwatch.StartNew();
    HeadlessRunner.Run(host);
    var wall = watch.Elapsed.TotalSeconds;
    Console.WriteLine($"whole games: {games} games, {host.Clock.Time:F0} game s in {wall:F2} wall s = {host.Clock.Time / wall:F0} game s per wall s ({wall / games:F2} wall s a game)");
}

// The lane's own physics step through whole bowls (roll, pins and ragdolls flying, settling), beside
// plain Jitter2 holding the same bodies at the same moments (PlainJitterLane), stepped in turn with it.
static void PhysicsStep()
{
    var lane = new List<double>();
    var physics = new List<double>();
    var anchor = new List<double>();
    var anchorByPhase = new List<double>[4];
    // The same steps by when they come after the throw: the roll, the strike, pins falling and the
    // count (which turns every fallen pin into its figure), the machine's cycle.
    (string Name, int FromStep)[] phases = [("0-2 s", 0), ("2-4 s", 240), ("4-6 s", 480), ("6-10 s", 720)];
    var byPhase = phases.Select(_ => new List<double>()).ToArray();
    for (var i = 0; i < anchorByPhase.Length; i++) anchorByPhase[i] = new List<double>();
    var (anchorBodies, anchorAwake) = (0, 0);
    var awake = 0;
    var moving = 0;
    for (var bowl = 0; bowl < 8; bowl++)
    {
        var host = new GameHost(new SteppedTime());
        GameRandom.Install(host, 99 + bowl);
        SceneCatalogue.RegisterAll(host);
        host.Scenes.LoadScene(GameScene.Name);
        host.Tick(HeadlessRunner.FrameSeconds);
        var dt = host.Clock.FixedDeltaTime;
        var world = host.RequireService<PhysicsWorld>();
        host.RemoveSystem(world);
        host.AddSystem(new TimedStep(world, physics));
        var ball = host.FindComponent<Ball>()!;
        var body = ball.SceneObject.Get<Rigidbody>()!;
        // Swung out to the right and hooked back into the pocket, each a little faster and spun harder.
        body.Position = body.Position with { X = 0.17f };
        ball.LaunchBall(new Vector3(0.35f * 250, 0, (7.6f + 0.1f * bowl) * 250), -240 - 5 * bowl);
        // Ten seconds: the roll, the pins and ragdolls flying and settling, the machine's cycle. What
        // still moves is counted as the lane counts the bowl, once everything has had two seconds to rest.
        var scores = host.FindComponent<GameManager>()!.ScoreKeeper;
        var counted = false;
        PlainJitterLane? plain = null;
        for (var step = 0; step < 1200; step++)
        {
            // A tick of one fixed step: the physics and the components' step hooks that drive it.
            var stepsBefore = physics.Count;
            var start = Stopwatch.GetTimestamp();
            host.Tick(dt);
            lane.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            var phase = Array.FindLastIndex(phases, p => step >= p.FromStep);
            byPhase[phase].AddRange(physics.Skip(stepsBefore));
            // The anchor starts from the lane as it stands once the ball is rolling, and takes in what the lane took in.
            if (plain is null) plain = new PlainJitterLane(host);
            else plain.Follow();
            var anchorStart = Stopwatch.GetTimestamp();
            plain.Step(dt);
            var anchorTime = Stopwatch.GetElapsedTime(anchorStart).TotalMilliseconds;
            anchor.Add(anchorTime);
            anchorByPhase[phase].Add(anchorTime);
            if (counted || scores.Frames[0].FirstBowl is null) continue;
            // A fallen pin's own body has left the world: its ragdoll moves instead.
            var bodies = host.FindComponents<Rigidbody>().Where(b => !b.IsKinematic && b != body && b.GetComponent<Pin>() is not { State: not PinStatus.Standing }).ToList();
            awake += bodies.Count(b => !b.IsSleeping);
            moving += bodies.Count;
            anchorBodies += plain.Counts.Bodies;
            anchorAwake += plain.Counts.Awake;
            counted = true;
        }
        plain?.Dispose();
    }
    var (laneMean, laneP99) = Summary(lane);
    var (physicsMean, physicsP99) = Summary(physics);
    var (anchorMean, anchorP99) = Summary(anchor);
    Console.WriteLine($"8 hooked bowls at 120 Hz: physics step mean {physicsMean:F3} ms, p99 {physicsP99:F3} ms; " +
        $"whole tick (physics and the lane's logic) mean {laneMean:F3} ms, p99 {laneP99:F3} ms; " +
        $"plain Jitter2 with the lane's bodies at the same moments mean {anchorMean:F3} ms, p99 {anchorP99:F3} ms; " +
        $"physics p99 ratio {physicsP99 / anchorP99:F2}, mean ratio {physicsMean / anchorMean:F2}; " +
        $"{awake} of {moving} pin and ragdoll bodies awake when the bowls were counted (plain Jitter2: {anchorAwake} of its {anchorBodies} bodies awake, ball and machine included)");
    Console.WriteLine("physics step p99 by time after the throw, lane / plain Jitter2: " +
        string.Join(", ", phases.Select((p, i) => $"{p.Name} {Summary(byPhase[i]).P99:F3} / {Summary(anchorByPhase[i]).P99:F3} ms")));
}

static (double Mean, double P99) Summary(List<double> times)
{
    times.Sort();
    return (times.Average(), times[(int)(times.Count * 0.99)]);
}

static void Memory(int games)
{
    var (host, player) = StartGames(games);
    var samples = new List<(int Games, long Bytes)>();
    var next = 5;
    HeadlessRunner.Run(host, () =>
    {
        if (player.GamesPlayed < next) return false;
        samples.Add((player.GamesPlayed, GC.GetTotalMemory(forceFullCollection: true)));
        next += 5;
        return false;
    });
    if (samples[^1].Games != player.GamesPlayed) samples.Add((player.GamesPlayed, GC.GetTotalMemory(forceFullCollection: true)));
    foreach (var (played, bytes) in samples) Console.WriteLine($"memory after {played,2} games: {bytes / 1024.0 / 1024.0:F2} MiB");
    var growth = (samples[^1].Bytes - samples[0].Bytes) / 1024.0 / 1024.0;
    Console.WriteLine($"memory growth from game {samples[0].Games} to game {samples[^1].Games}: {growth:F2} MiB");
}

/// <summary>The lane's physics world, stepped by the host as usual, with each step's time noted.</summary>
internal sealed class TimedStep(PhysicsWorld world, List<double> times) : IFixedStepSystem
{
    public void FixedStep(float deltaSeconds)
    {
        var start = Stopwatch.GetTimestamp();
        world.FixedStep(deltaSeconds);
        times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }
}
