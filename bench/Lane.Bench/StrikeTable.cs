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
/// entry; trial rolls move each ball across until it really crosses the row where it is drawn. Also
/// checks that an untouched rack stands, that no ball stops short of the pit and that no pin leaves the
/// world.
/// </summary>
internal static class StrikeTable
{
    /// <summary>
    /// An entry: where the ball's centre crosses the head pin's row (m right of centre), at what angle
    /// (degrees, negative moving left) and how fast; a hook is launched drifting out to the right and
    /// spun just enough to come back at that angle, a straight ball is aimed without spin.
    /// </summary>
    private readonly record struct Entry(string Name, float X, float AngleFrom, float AngleTo, float SpeedFrom, float SpeedTo, bool Hook);

    // Lines are counted in boards from the centre board (20), as a bowler reads them: the ideal pocket
    // for a right-hander crosses the head pin's row on board 17.5, 2.5 boards right of centre, and
    // Brooklyn is its mirror in the 1-2 pocket. Light hits are named by how many boards light of the
    // pocket they are (towards the 3): a board or a board and a half light is the light, thin hit a
    // bowler knows; two or two and a half boards light the ball only clips the head pin, which then
    // leaves past the front of the 2. None grazes the head pin with under 2 cm of overlap, which would
    // be a ball missing it more than a thin hit.
    private const float Pocket = 2.5f * BoardWidth;

    // The draws of the whole sweep go to the entries in this order, so new entries go last.
    private static readonly Entry[] Entries =
    [
        new("pocket hook", Pocket, -6f, -4f, 7f, 8f, true),
        new("pocket straight", Pocket, -1.5f, 1.5f, 7f, 8f, false),
        new("nose", 0f, -1.5f, 1.5f, 7f, 8f, false),
        new("nose hook", 0f, -6f, -4f, 7f, 8f, true),
        new("brooklyn", -Pocket, -6f, -4f, 7f, 8f, true),
        new("light hook 1", Pocket + BoardWidth, -6f, -4f, 7f, 8f, true),
        new("light hook 2.5", Pocket + 2.5f * BoardWidth, -6f, -4f, 7f, 8f, true),
        new("light hook 1.5", Pocket + 1.5f * BoardWidth, -6f, -4f, 7f, 8f, true),
        new("light hook 2", Pocket + 2f * BoardWidth, -6f, -4f, 7f, 8f, true),
    ];

    private const float Gravity = 9.81f;

    /// <summary>Bowls <paramref name="balls"/> balls at each entry, or only at the entries <paramref name="only"/> names (the draws stay those of the whole sweep).</summary>
    public static void Run(int balls, IReadOnlyCollection<string> only)
    {
        var (rack, _) = Bowl(null, 1);
        Console.WriteLine($"untouched rack after 3 minutes: {rack.Split('-', StringSplitOptions.RemoveEmptyEntries).Length} of 10 standing");
        StraightBallSpeed();
        // Aiming reads only the ball's start and spin axis, the same on every lane.
        var aimer = Lane(1).Ball;
        var random = new Random(7);
        var faults = 0;
        Console.WriteLine($"{"entry",-16} {"strikes",9}  commonest leaves");
        foreach (var entry in Entries)
        {
            var skip = only.Count > 0 && !only.Contains(entry.Name);
            var leaves = new Dictionary<string, int>();
            var strikes = 0;
            var shallower = 0;
            var enteredSum = 0f;
            for (var i = 0; i < balls; i++)
            {
                var line = entry.X + (float)(random.NextDouble() * 0.02 - 0.01);
                var angle = entry.AngleFrom + (float)random.NextDouble() * (entry.AngleTo - entry.AngleFrom);
                var speed = entry.SpeedFrom + (float)random.NextDouble() * (entry.SpeedTo - entry.SpeedFrom);
                var drift = entry.Hook ? 0.1f + 0.1f * (float)random.NextDouble() : float.NaN;
                var seed = random.Next();
                if (skip) continue;
                var (aimed, entered) = float.IsNaN(drift) ? (Aim(aimer, line, angle, speed), angle) : AimHook(aimer, line, angle, speed, drift);
                if (entered != angle) shallower++;
                enteredSum += entered;
                var launch = OnLine(aimed, line, seed);
                var (leave, fault) = Bowl(launch, seed);
                if (fault is not null)
                {
                    faults++;
                    Console.WriteLine($"  {entry.Name}: {fault}");
                }
                if (leave.Length == 0) strikes++;
                else leaves[leave] = leaves.GetValueOrDefault(leave) + 1;
            }
            if (skip) continue;
            var common = string.Join(", ", leaves.OrderByDescending(l => l.Value).ThenBy(l => l.Key, StringComparer.Ordinal).Take(6).Select(l => $"{l.Key} x{l.Value}"));
            Console.WriteLine($"{entry.Name,-16} {strikes,3}/{balls,-3} {100.0 * strikes / balls,3:F0}%  {common}");
            if (shallower > 0) Console.WriteLine($"{"",-16} {shallower} came in shallower than drawn, to stay on the lane; all came in at {enteredSum / balls:F1}° on average");
        }
        Console.WriteLine($"balls stopped short of the pit or pins out of the world: {faults}");
        if (only.Count == 0) faults += Bands(Math.Max(8, balls / 2), aimer);
    }

    /// <summary>The boards a band sweeps, as a bowler reads them at the head pin's row (20 is the centre).</summary>
    private static readonly float[] BandBoards = [20f, 19.5f, 19f, 18.5f, 18f, 17.5f, 17f, 16.5f, 16f, 15.5f, 15f];

    /// <summary>
    /// Hooks at a shallow and a steep angle across every half board from the head pin's nose to well light,
    /// and how wide the stretch of boards around the pocket is where at least half strike: the pocket a
    /// steeper ball has to hit is wider. Its own draws, after the entries'.
    /// </summary>
    private static int Bands(int balls, Ball aimer)
    {
        var random = new Random(17);
        var faults = 0;
        Console.WriteLine($"{"hooks by board",-16} " + string.Join(" ", BandBoards.Select(b => $"{b,5:0.#}")) + "   >=50% band");
        foreach (var angle in new[] { 2f, 6f })
        {
            var rates = new float[BandBoards.Length];
            for (var k = 0; k < BandBoards.Length; k++)
            {
                var strikes = 0;
                for (var i = 0; i < balls; i++)
                {
                    var line = (20f - BandBoards[k]) * BoardWidth + (float)(random.NextDouble() * 0.01 - 0.005);
                    var drawn = -(angle - 0.5f + (float)random.NextDouble());
                    var speed = 7.5f + (float)random.NextDouble();
                    var drift = 0.1f + 0.1f * (float)random.NextDouble();
                    var seed = random.Next();
                    var (aimed, _) = AimHook(aimer, line, drawn, speed, drift);
                    var (leave, fault) = Bowl(OnLine(aimed, line, seed), seed);
                    if (fault is not null) faults++;
                    if (leave.Length == 0) strikes++;
                }
                rates[k] = 100f * strikes / balls;
            }
            var pocket = Array.IndexOf(BandBoards, 17.5f);
            int from = pocket, to = pocket;
            if (rates[pocket] >= 50)
            {
                while (from > 0 && rates[from - 1] >= 50) from--;
                while (to < rates.Length - 1 && rates[to + 1] >= 50) to++;
            }
            var band = rates[pocket] >= 50 ? $"{BandBoards[from]:0.#}-{BandBoards[to]:0.#} ({BandBoards[from] - BandBoards[to] + 0.5f:0.#} boards)" : "none at the pocket";
            Console.WriteLine($"{$"{angle:0}° ({balls} a board)",-16} " + string.Join(" ", rates.Select(r => $"{r,4:F0}%")) + $"   {band}");
        }
        return faults;
    }

    private const float MetresPerSecondInMph = 0.44704f;

    /// <summary>How much of its speed a straight ball down the middle gives up to the lane before it meets the head pin.</summary>
    private static void StraightBallSpeed()
    {
        var (host, ball, body) = Lane(1);
        Start(ball, body, new Launch(0, 0, 8f, 0));
        while (body.Position.Z < FoulLineToHeadPin - BallRadius - 0.2f) host.Tick(HeadlessRunner.FrameSeconds);
        var speed = new Vector2(body.Velocity.X, body.Velocity.Z).Length();
        Console.WriteLine($"straight ball: {8f / MetresPerSecondInMph:F1} mph from the hand, {speed / MetresPerSecondInMph:F1} mph at the head pin, {(8f - speed) / MetresPerSecondInMph:F1} mph lost");
    }

    /// <summary>A launch from the foul line: where the ball starts across the lane, its velocity and its spin.</summary>
    private readonly record struct Launch(float StartX, float Across, float Speed, float Rpm);

    /// <summary>
    /// Where the ball is aimed and where it goes differ a little (the prediction's skid is not the solver's),
    /// so each launch is moved across by how far trial rolls of the same ball miss the line at the head pin's
    /// row, until one crosses it within <see cref="TrialTolerance"/>: the sweep then measures the entry it names.
    /// </summary>
    private static Launch OnLine(Launch launch, float lineAtHeadPin, int seed)
    {
        for (var i = 0; i < MaxTrials; i++)
        {
            var (host, ball, body) = Lane(seed);
            Start(ball, body, launch);
            var crossing = float.NaN;
            for (var f = 0; f < (int)(10f / HeadlessRunner.FrameSeconds) && float.IsNaN(crossing); f++)
            {
                host.Tick(HeadlessRunner.FrameSeconds);
                var p = body.Position;
                var v = body.Velocity;
                if (p.Z >= FoulLineToHeadPin - TrialReadAhead && v.Z > 0) crossing = p.X + v.X / v.Z * (FoulLineToHeadPin - p.Z);
            }
            var miss = lineAtHeadPin - crossing;
            // A trial that never reaches the row, or strays far, left the lane: keep the launch as it stands.
            if (float.IsNaN(crossing) || MathF.Abs(miss) > MaxTrialMiss || MathF.Abs(miss) < TrialTolerance) break;
            launch = launch with { StartX = launch.StartX + miss };
        }
        return launch;
    }

    /// <summary>Trial rolls a launch may take to find its line, and how near the line the last must cross (m).</summary>
    private const int MaxTrials = 4;
    private const float TrialTolerance = 0.002f;

    /// <summary>A trial missing its line by more than this rode the lane's edge rather than strayed.</summary>
    private const float MaxTrialMiss = 0.05f;

    /// <summary>How far before the head pin's row a trial roll is read: short of the first pin it could touch.</summary>
    private const float TrialReadAhead = 0.2f;

    internal static (GameHost Host, Ball Ball, Rigidbody Body) Lane(int seed)
    {
        var host = new GameHost(new SteppedTime());
        GameRandom.Install(host, seed);
        SceneCatalogue.RegisterAll(host);
        host.Scenes.LoadScene(GameScene.Name);
        for (var i = 0; i < 30; i++) host.Tick(HeadlessRunner.FrameSeconds);
        var ball = host.FindComponent<Ball>()!;
        return (host, ball, ball.SceneObject.Get<Rigidbody>()!);
    }

    private static void Start(Ball ball, Rigidbody body, Launch launch)
    {
        body.Position = body.Position with { X = launch.StartX };
        ball.LaunchBall(new Vector3(launch.Across, 0, launch.Speed) * GameSceneLayout.VelocityFactor, launch.Rpm);
    }

    /// <summary>
    /// The standing pins' numbers, joined by dashes, once the pins have settled, and what went wrong if
    /// anything did. Without a launch nothing is bowled and the rack is watched for three minutes instead,
    /// to show whether an untouched rack keeps still.
    /// </summary>
    private static (string Leave, string? Fault) Bowl(Launch? launch, int seed)
    {
        var (host, ball, body) = Lane(seed);
        var pins = host.FindComponents<Pin>().OrderBy(p => p.InitPosition.Z).ThenBy(p => p.InitPosition.X).ToList();
        var seconds = 180f;
        var furthest = 0f;
        if (launch is { } l)
        {
            Start(ball, body, l);
            seconds = 10f;
        }
        // The leave is read when the lane counts the bowl, before the machine takes the pins away.
        var frames = (int)(seconds / HeadlessRunner.FrameSeconds);
        var scores = host.FindComponent<GameManager>()!.ScoreKeeper;
        for (var i = 0; i < frames && (launch is null || scores.Frames[0].FirstBowl is null); i++)
        {
            host.Tick(HeadlessRunner.FrameSeconds);
            if (ball.IsBallInPlay) furthest = Math.Max(furthest, body.Position.Z);
        }
        string? fault = null;
        if (launch is not null && furthest < PinDeckEndZ) fault = $"the ball stopped at Z {furthest:F2}";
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
    private static Launch Aim(Ball ball, float line, float angleDegrees, float speed)
    {
        var across = speed * MathF.Tan(angleDegrees * MathF.PI / 180);
        var startZ = ball.StartPosition.Z;
        return new(line - across * (FoulLineToHeadPin - startZ) / speed, across, speed, 0);
    }

    /// <summary>
    /// The start X and spin that bring a ball launched drifting right at <paramref name="drift"/> m/s to
    /// the head pin's row at <paramref name="line"/>, hooking left at <paramref name="angleDegrees"/>, and
    /// the angle it comes in at: where that line would carry the ball over the lane's right edge, it is
    /// swung further out (up to <see cref="OutmostDrift"/>) from further left, as a bowler opens the angle,
    /// and where even that would, it comes in shallower, rather than riding the gutter's lip.
    /// </summary>
    private static (Launch Launch, float Angle) AimHook(Ball ball, float line, float angleDegrees, float speed, float drift)
    {
        var path = new BallPath();
        var startZ = ball.StartPosition.Z;
        while (true)
        {
            for (var d = drift; d <= OutmostDrift; d += DriftStep)
            {
                var launch = SpinFor(ball, path, startZ, line, MathF.Tan(angleDegrees * MathF.PI / 180), speed, d);
                if (FurthestRight(path, launch.StartX) <= LaneWidth / 2 - EdgeMargin || angleDegrees > -1f) return (launch, angleDegrees);
            }
            angleDegrees += 0.25f;
        }
    }

    /// <summary>The most a hook is swung out (m/s across), and the steps towards it.</summary>
    private const float OutmostDrift = 0.6f, DriftStep = 0.05f;

    /// <summary>
    /// How far inside the lane's edge a hook's line keeps the ball's centre. A real roll strays a centimetre or
    /// two from the prediction, and a ball whose centre passes the edge drops into the channel: at 3 cm about one
    /// hook a board and a half light in six went in, and counted as all ten standing rather than as a light hit.
    /// </summary>
    private const float EdgeMargin = 0.05f;

    private static Launch SpinFor(Ball ball, BallPath path, float startZ, float line, float wantedSlope, float speed, float drift)
    {
        (float X, float Slope) Arrive(float rpm)
        {
            path.Plan(OilPattern.Standard, BallRadius, Gravity, new Vector2(0, startZ), new Vector2(drift, speed), ball.Spin(new Vector3(drift, 0, speed), rpm));
            var t = path.TimeAtZ(FoulLineToHeadPin);
            var v = path.VelocityAt(t);
            return (path.PositionAt(t).X, v.X / v.Y);
        }
        float a = -200, b = -400;
        var missA = Arrive(a).Slope - wantedSlope;
        var missB = Arrive(b).Slope - wantedSlope;
        for (var i = 0; i < 10 && MathF.Abs(missB) > 1e-5f && missA != missB; i++)
        {
            var next = Math.Clamp(b - missB * (b - a) / (missB - missA), -Ball.MaxSideSpinRpm, 0);
            (a, missA) = (b, missB);
            b = next;
            missB = Arrive(b).Slope - wantedSlope;
        }
        return new(line - Arrive(b).X, drift, speed, b);
    }

    /// <summary>The furthest right the planned path, started at <paramref name="startX"/>, takes the ball's centre before the head pin.</summary>
    private static float FurthestRight(BallPath path, float startX)
    {
        var end = path.TimeAtZ(FoulLineToHeadPin);
        var furthest = startX;
        for (var i = 1; i <= 50; i++) furthest = MathF.Max(furthest, startX + path.PositionAt(end * i / 50).X);
        return furthest;
    }
}
