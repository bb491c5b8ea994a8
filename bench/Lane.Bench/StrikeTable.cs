using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Physics;
using Oskerfell.Game.Lane;
using Oskerfell.Game.Scenes;
using static Oskerfell.Game.Assets.Models.LaneDimensions;

/// <summary>
/// Bowls straight balls into the full rack at chosen entries, each with a little random spread of
/// line and angle, and counts strikes and the commonest leaves.
/// </summary>
internal static class StrikeTable
{
    // Where the ball's centre crosses the head pin's row (m right of centre), by name.
    private static readonly (string Name, float X)[] Entries =
        [("nose", 0f), ("pocket", 0.064f), ("light", 0.1f), ("thin", 0.13f)];

    public static void Run(int balls)
    {
        Console.WriteLine($"untouched rack after 3 minutes: {Bowl(0, 0, 0, 1).Split('-', StringSplitOptions.RemoveEmptyEntries).Length} of 10 standing");
        var random = new Random(7);
        foreach (var (name, x) in Entries)
        {
            var leaves = new Dictionary<string, int>();
            var strikes = 0;
            for (var i = 0; i < balls; i++)
            {
                var line = x + (float)(random.NextDouble() * 0.04 - 0.02);
                var angle = (float)(random.NextDouble() * 3 - 1.5) * MathF.PI / 180;
                var speed = 7f + (float)random.NextDouble();
                var leave = Bowl(line, angle, speed, random.Next());
                if (leave.Length == 0) strikes++;
                else leaves[leave] = leaves.GetValueOrDefault(leave) + 1;
            }
            var common = string.Join(", ", leaves.OrderByDescending(l => l.Value).Take(6).Select(l => $"{l.Key} x{l.Value}"));
            Console.WriteLine($"{name,-7} strikes {strikes,3}/{balls} ({100.0 * strikes / balls,3:F0}%)  leaves: {common}");
        }
    }

    /// <summary>
    /// The standing pins' numbers, joined by dashes, once the pins have settled. A speed of 0 bowls
    /// nothing and waits three minutes instead, so it shows whether an untouched rack keeps still.
    /// </summary>
    private static string Bowl(float lineAtHeadPin, float angle, float speed, int seed)
    {
        var host = new GameHost(new SteppedTime());
        GameRandom.Install(host, seed);
        SceneCatalogue.RegisterAll(host);
        host.Scenes.LoadScene(GameScene.Name);
        for (var i = 0; i < 30; i++) host.Tick(HeadlessRunner.FrameSeconds);
        var ball = host.FindComponent<Ball>()!;
        var body = ball.SceneObject.Get<Rigidbody>()!;
        var travel = FoulLineToHeadPin - body.Position.Z;
        var pins = host.FindComponents<Pin>().OrderBy(p => p.InitPosition.Z).ThenBy(p => p.InitPosition.X).ToList();
        var seconds = 180f;
        if (speed > 0)
        {
            body.Position = body.Position with { X = lineAtHeadPin - MathF.Tan(angle) * travel };
            ball.LaunchBall(new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)) * speed * GameSceneLayout.VelocityFactor);
            seconds = travel / speed + 4f;
        }
        var frames = (int)(seconds / HeadlessRunner.FrameSeconds);
        for (var i = 0; i < frames; i++) host.Tick(HeadlessRunner.FrameSeconds);
        var standing = new List<int>();
        for (var i = 0; i < pins.Count; i++)
            if (pins[i].IsStanding()) standing.Add(i + 1);
        return string.Join("-", standing);
    }
}
