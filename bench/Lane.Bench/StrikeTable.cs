using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Physics;
using Oskerfell.Game.Lane;
using Oskerfell.Game.Scenes;
using static Oskerfell.Game.Assets.Models.LaneDimensions;

/// <summary>
/// Bowls balls from the foul line into the full rack through the real lane, each aimed so that it
/// reaches the head pin's row at a chosen board and angle (worked out with the lane's own prediction),
/// with a seeded spread of line, angle, speed and spin, and counts strikes and the commonest leaves per
/// entry. Also checks that an untouched rack stands, that no ball stops short of the pit and that no
/// pin leaves the world.
/// </summary>
internal static class StrikeTable
{
    /// <summary>
    /// An entry: where the ball's centre crosses the head pin's row (m right of centre), at what angle
    /// (degrees, negative moving left) and how fast; a hook is launched drifting out to the right and
    /// spun just enough to come back at that angle, a straight ball is aimed without spin.
    /// </summary>
    private readonly record struct Entry(string Name, float X, float AngleFrom, float AngleTo, float SpeedFrom, float SpeedTo, bool Hook);

    private static readonly Entry[] Entries =
    [
        new("pocket hook", 0.064f, -6f, -4f, 7f, 8f, true),
        new("pocket straight", 0.064f, -1.5f, 1.5f, 7f, 8f, false),
        new("nose", 0f, -1.5f, 1.5f, 7f, 8f, false),
        new("nose hook", 0f, -6f, -4f, 7f, 8f, true),
        new("brooklyn", -0.064f, -6f, -4f, 7f, 8f, true),
        new("light hook", 0.11f, -6f, -4f, 7f, 8f, true),
        new("thin hook", 0.15f, -6f, -4f, 7f, 8f, true),
    ];

    private const float Gravity = 9.81f;

    public static void Run(int balls)
    {
        var (rack, _) = Bowl(0, 0, 0, 0, 1);
        Console.WriteLine($"untouched rack after 3 minutes: {rack.Split('-', StringSplitOptions.RemoveEmptyEntries).Length} of 10 standing");
        var random = new Random(7);
        var faults = 0;
        Console.WriteLine($"{"entry",-16} {"strikes",9}  commonest leaves");
        foreach (var entry in Entries)
        {
            var leaves = new Dictionary<string, int>();
            var strikes = 0;
            for (var i = 0; i < balls; i++)
            {
                var line = entry.X + (float)(random.NextDouble() * 0.02 - 0.01);
                var angle = entry.AngleFrom + (float)random.NextDouble() * (entry.AngleTo - entry.AngleFrom);
                var speed = entry.SpeedFrom + (float)random.NextDouble() * (entry.SpeedTo - entry.SpeedFrom);
                var drift = entry.Hook ? 0.1f + 0.1f * (float)random.NextDouble() : float.NaN;
                var (leave, fault) = Bowl(line, angle, speed, drift, random.Next());
                if (fault is not null)
                {
                    faults++;
                    Console.WriteLine($"  {entry.Name}: {fault}");
                }
                if (leave.Length == 0) strikes++;
                else leaves[leave] = leaves.GetValueOrDefault(leave) + 1;
            }
            var common = string.Join(", ", leaves.OrderByDescending(l => l.Value).ThenBy(l => l.Key, StringComparer.Ordinal).Take(6).Select(l => $"{l.Key} x{l.Value}"));
            Console.WriteLine($"{entry.Name,-16} {strikes,3}/{balls,-3} {100.0 * strikes / balls,3:F0}%  {common}");
        }
        Console.WriteLine($"balls stopped short of the pit or pins out of the world: {faults}");
    }

    /// <summary>
    /// The standing pins' numbers, joined by dashes, once the pins have settled, and what went wrong if
    /// anything did. A speed of 0 bowls nothing and waits three minutes instead, so it shows whether an
    /// untouched rack keeps still.
    /// </summary>
    private static (string Leave, string? Fault) Bowl(float lineAtHeadPin, float angleDegrees, float speed, float hookDrift, int seed)
    {
        var host = new GameHost(new SteppedTime());
        GameRandom.Install(host, seed);
        SceneCatalogue.RegisterAll(host);
        host.Scenes.LoadScene(GameScene.Name);
        for (var i = 0; i < 30; i++) host.Tick(HeadlessRunner.FrameSeconds);
        var ball = host.FindComponent<Ball>()!;
        var body = ball.SceneObject.Get<Rigidbody>()!;
        var pins = host.FindComponents<Pin>().OrderBy(p => p.InitPosition.Z).ThenBy(p => p.InitPosition.X).ToList();
        var seconds = 180f;
        var furthest = 0f;
        if (speed > 0)
        {
            var (x, across, rpm) = float.IsNaN(hookDrift)
                ? Aim(ball, lineAtHeadPin, angleDegrees, speed)
                : AimHook(ball, lineAtHeadPin, angleDegrees, speed, hookDrift);
            body.Position = body.Position with { X = x };
            ball.LaunchBall(new Vector3(across, 0, speed) * GameSceneLayout.VelocityFactor, rpm);
            seconds = 10f;
        }
        // The leave is read when the lane counts the bowl, before the machine takes the pins away.
        var frames = (int)(seconds / HeadlessRunner.FrameSeconds);
        var scores = host.FindComponent<GameManager>()!.ScoreKeeper;
        for (var i = 0; i < frames && (speed == 0 || scores.Frames[0].FirstBowl is null); i++)
        {
            host.Tick(HeadlessRunner.FrameSeconds);
            if (ball.IsBallInPlay) furthest = Math.Max(furthest, body.Position.Z);
        }
        string? fault = null;
        if (speed > 0 && furthest < PinDeckEndZ) fault = $"the ball stopped at Z {furthest:F2}";
        var standing = new List<int>();
        for (var i = 0; i < pins.Count; i++)
        {
            var p = pins[i].Transform.Position;
            if (p.Y < PitFloorY - 0.5f || MathF.Abs(p.X) > 3 || p.Z > PitEndZ + 1 || p.Z < 0) fault = $"pin {i + 1} left the world at {p}";
            if (pins[i].IsStanding()) standing.Add(i + 1);
        }
        return (string.Join("-", standing), fault);
    }

    /// <summary>The start X and sideways launch speed that bring a ball without spin to the head pin's row at <paramref name="line"/> and <paramref name="angleDegrees"/>.</summary>
    private static (float StartX, float Across, float Rpm) Aim(Ball ball, float line, float angleDegrees, float speed)
    {
        var across = speed * MathF.Tan(angleDegrees * MathF.PI / 180);
        var startZ = ball.StartPosition.Z;
        return (line - across * (FoulLineToHeadPin - startZ) / speed, across, 0);
    }

    /// <summary>
    /// The start X and spin that bring a ball launched drifting right at <paramref name="drift"/> m/s to
    /// the head pin's row at <paramref name="line"/>, hooking left at <paramref name="angleDegrees"/>.
    /// </summary>
    private static (float StartX, float Across, float Rpm) AimHook(Ball ball, float line, float angleDegrees, float speed, float drift)
    {
        var path = new BallPath();
        var startZ = ball.StartPosition.Z;
        var wanted = MathF.Tan(angleDegrees * MathF.PI / 180);
        (float X, float Slope) Arrive(float rpm)
        {
            path.Plan(OilPattern.Standard, BallRadius, Gravity, new Vector2(0, startZ), new Vector2(drift, speed), ball.Spin(rpm));
            var t = path.TimeAtZ(FoulLineToHeadPin);
            var v = path.VelocityAt(t);
            return (path.PositionAt(t).X, v.X / v.Y);
        }
        float a = -200, b = -400;
        var missA = Arrive(a).Slope - wanted;
        var missB = Arrive(b).Slope - wanted;
        for (var i = 0; i < 10 && MathF.Abs(missB) > 1e-5f && missA != missB; i++)
        {
            var next = Math.Clamp(b - missB * (b - a) / (missB - missA), -ball.MaxSpinRpm, 0);
            (a, missA) = (b, missB);
            b = next;
            missB = Arrive(b).Slope - wanted;
        }
        return (line - Arrive(b).X, drift, b);
    }
}
