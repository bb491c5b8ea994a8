using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Physics;
using Oskerfell.Game.Lane;
using Oskerfell.Game.Scenes;
using static Oskerfell.Game.Assets.Models.LaneDimensions;

/// <summary>
/// Balls that leave the boards, through the real lane: slow drifts from board 3 over the lane's edge
/// (each should roll off into the channel and count nothing) and seeded drifts of every speed into the
/// channels (each should stay in its channel to the pit, past the kickbacks, and count nothing).
/// </summary>
internal static class GutterTable
{
    /// <summary>Board 3 counted from the edge: the ball's centre two and a half boards inside it.</summary>
    private const float BoardThree = LaneWidth / 2 - 2.5f * BoardWidth;

    private readonly record struct Roll(bool Dropped, float DroppedAtZ, bool ClimbedOut, float ClimbedAtZ, int Count);

    public static void Run()
    {
        Console.WriteLine($"{"slow drift from board 3",-30} {"dropped in at Z",16} {"climbed out",12} {"count",6}");
        var slowDropped = 0;
        var slowNought = 0;
        var slowTotal = 0;
        foreach (var side in new[] { 1f, -1f })
            foreach (var speed in new[] { 6f, 8f })
                foreach (var drift in new[] { 0.04f, 0.06f, 0.08f, 0.10f })
                {
                    var roll = Bowl(side * BoardThree, side * drift, speed, seed: 3);
                    slowTotal++;
                    if (roll.Dropped) slowDropped++;
                    if (roll.Count == 0) slowNought++;
                    var name = $"{(side > 0 ? "right" : "left")}, {speed} m/s, {drift:F2} m/s out";
                    Console.WriteLine($"{name,-30} {(roll.Dropped ? roll.DroppedAtZ.ToString("F2") : "no"),16} {(roll.ClimbedOut ? roll.ClimbedAtZ.ToString("F2") : "no"),12} {roll.Count,6}");
                }
        Console.WriteLine($"slow drifts: {slowDropped} of {slowTotal} dropped into the channel, {slowNought} counted 0");

        var random = new Random(22);
        var dropped = 0;
        var climbed = 0;
        var scored = 0;
        var total = 80;
        var counts = new List<string>();
        for (var i = 0; i < total; i++)
        {
            var side = random.Next(2) == 0 ? -1f : 1f;
            var speed = 6f + 3f * (float)random.NextDouble();
            var across = 0.12f + 0.4f * (float)random.NextDouble();
            // Started where its line crosses the lane's edge somewhere between 3 m and the kickbacks, but on the boards.
            var crossAt = 3f + (KickbackStartZ - 3f) * (float)random.NextDouble();
            var start = side * Math.Max(-0.45f, LaneWidth / 2 - across / speed * (crossAt - BallStart.Z));
            var roll = Bowl(start, side * across, speed, random.Next());
            if (roll.Dropped) dropped++;
            if (roll.ClimbedOut)
            {
                climbed++;
                Console.WriteLine($"  climbed out at Z {roll.ClimbedAtZ:F2}: from X {start:F2} at {speed:F1} m/s, {side * across:F2} m/s across, count {roll.Count}");
            }
            if (roll.Count != 0)
            {
                scored++;
                counts.Add($"{roll.Count} (from X {start:F2} at {speed:F1} m/s, {side * across:F2} m/s across)");
            }
        }
        Console.WriteLine($"random drifts into the channels before the kickbacks (6-9 m/s, 0.12-0.52 m/s across): {dropped} of {total} dropped in, {climbed} climbed out, {scored} scored");
        foreach (var c in counts) Console.WriteLine($"  scored {c}");
    }

    private static Roll Bowl(float startX, float across, float speed, int seed)
    {
        var (host, ball, body) = StrikeTable.Lane(seed);
        body.Position = body.Position with { X = startX };
        ball.LaunchBall(new Vector3(across, 0, speed) * GameSceneLayout.VelocityFactor);
        var scores = host.FindComponent<GameManager>()!.ScoreKeeper;
        var roll = new Roll(false, float.NaN, false, float.NaN, -1);
        for (var f = 0; f < (int)(15f / HeadlessRunner.FrameSeconds) && scores.Frames[0].FirstBowl is null; f++)
        {
            host.Tick(HeadlessRunner.FrameSeconds);
            if (!ball.IsBallInPlay) continue;
            var p = body.Position;
            var overChannel = MathF.Abs(p.X) > LaneWidth / 2;
            if (!roll.Dropped && overChannel && p.Y < BallRadius - 0.01f) roll = roll with { Dropped = true, DroppedAtZ = p.Z };
            if (roll.Dropped && !roll.ClimbedOut && !overChannel && p.Z < PinDeckEndZ) roll = roll with { ClimbedOut = true, ClimbedAtZ = p.Z };
        }
        return roll with { Count = scores.Frames[0].FirstBowl ?? -1 };
    }
}
