using System.Diagnostics;
using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Log;
using Oskerfell.Engine.Physics;
using Oskerfell.Engine.Platform;
using Oskerfell.Game;
using Oskerfell.Game.Autoplay;
using Oskerfell.Game.Lane;
using Oskerfell.Game.Scenes;

// Headless speed of whole games, physics step time on the lane, and memory over many games.
// Usage: Oskerfell.Lane.Bench [games for the memory run, default 50]
//        Oskerfell.Lane.Bench strikes [balls per entry, default 40]: strike rates and leaves by entry
//        Oskerfell.Lane.Bench soak [...]: hundreds of seeded games in parallel game processes, counting stalls
if (args.Length > 0 && args[0] == "soak")
{
    Environment.ExitCode = Soak.Run(args[1..]);
    return;
}
Log.Current = new Logger { WriteToConsole = false };
PreferenceStore.Current = new PreferenceStore(null);
var strikes = args.Length > 0 && args[0] == "strikes";
var countArgument = strikes ? 1 : 0;
var count = strikes ? 40 : 50;
if (args.Length > countArgument && (!int.TryParse(args[countArgument], out count) || count <= 0))
{
    Console.Error.WriteLine("Usage: Oskerfell.Lane.Bench [games, default 50] | strikes [balls per entry, default 40] | " + Soak.Usage);
    return;
}
if (strikes)
{
    StrikeTable.Run(count);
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

static void PhysicsStep()
{
    var host = new GameHost(new SteppedTime());
    GameRandom.Install(host, 99);
    SceneCatalogue.RegisterAll(host);
    host.Scenes.LoadScene(GameScene.Name);
    host.Tick(HeadlessRunner.FrameSeconds);
    var world = host.RequireService<PhysicsWorld>();
    var dt = host.Clock.FixedDeltaTime;

    var idle = Time(world, dt, 240);
    var ball = host.FindComponent<Ball>()!;
    ball.LaunchBall(new Vector3(0.02f * 250, 0, 7.5f * 250));
    Time(world, dt, 250);                        // the roll down the lane
    var impact = Time(world, dt, 360);            // pins and ragdolls flying
    Console.WriteLine($"physics step ({world.BodyCount} bodies, {1 / dt:F0} Hz): waiting lane {idle.Mean * 1e3:F3} ms mean; " +
        $"pin action {impact.Mean * 1e3:F3} ms mean, {impact.Worst * 1e3:F3} ms worst");
}

static (double Mean, double Worst) Time(PhysicsWorld world, float dt, int steps)
{
    var total = 0.0;
    var worst = 0.0;
    for (var i = 0; i < steps; i++)
    {
        var start = Stopwatch.GetTimestamp();
        world.FixedStep(dt);
        var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        total += seconds;
        worst = Math.Max(worst, seconds);
    }
    return (total / steps, worst);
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
