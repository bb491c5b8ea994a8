using System.Diagnostics;
using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Physics;
using Oskerfell.Game.Lane;
using Oskerfell.Game.Records;
using Oskerfell.Game.Scenes;

/// <summary>
/// What the instant replay's tape costs, beside the lane it tapes, in the same process: the lane's whole
/// frame through bowls with the tape switched off and on (before and after), one frame taken onto the
/// tape beside one physics step of the lane, posing the replay's stand-ins for one drawn frame, and the
/// tape's memory beside the lane's own and beside the game's record. Beside the tape, what stepping the
/// taped stretch of the bowl again would cost in physics alone, the least a replay by running the bowl
/// again from a saved world could cost.
/// </summary>
internal static class ReplayTapeBench
{
    public const string Usage = "replay [bowls, default 8]: the instant replay's tape, beside the lane's frame and physics step";

    public static int Run(string[] args)
    {
        var bowls = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 8;
        var frameOff = new List<double>();
        var frameOn = new List<double>();
        var physics = new List<double>();
        var take = new List<double>();
        var pose = new List<double>();
        long tapeBytes = 0, laneBytes = 0, recordBytes = 0;
        var parts = 0;
        var rerunMs = new List<double>();
        var tapingMs = new List<double>();
        for (var bowl = 0; bowl < bowls; bowl++)
        {
            // The same bowl twice, with the tape off and on, in turn so that the machine's load falls on both alike.
            foreach (var taping in bowl % 2 == 0 ? new[] { false, true } : [true, false])
            {
                var before = GC.GetTotalMemory(forceFullCollection: true);
                var host = new GameHost(new SteppedTime());
                // Only a lane drawn on a screen tapes its bowls: the one without is the lane as it was before.
                if (taping) InstantReplay.ShowOnScreen(host);
                GameRandom.Install(host, 99 + bowl);
                SceneCatalogue.RegisterAll(host);
                host.Scenes.LoadScene(GameScene.Name);
                host.Tick(HeadlessRunner.FrameSeconds);
                var tape = host.FindComponent<BowlTape>()!;
                // The tape is measured here, not the replay: a strike must not hold the clock among the timed frames.
                host.FindComponent<InstantReplay>()!.Enabled = false;
                var world = host.RequireService<PhysicsWorld>();
                host.RemoveSystem(world);
                host.AddSystem(new TimedStep(world, physics));
                var ball = host.FindComponent<Ball>()!;
                ball.LaunchBall(new Vector3(0.1f * 250, 0, (7f + 0.2f * bowl) * 250), -300 - 20 * bowl);
                var frames = taping ? frameOn : frameOff;
                var stepped = new List<(double Time, double Ms)>();
                double taped = 0;
                for (var frame = 0; frame < 600; frame++)
                {
                    var wasTaping = tape.IsTaping;
                    var steps = physics.Count;
                    var start = Stopwatch.GetTimestamp();
                    host.Tick(HeadlessRunner.FrameSeconds);
                    frames.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                    if (!wasTaping) continue;
                    taped++;
                    stepped.Add((host.Clock.Time, physics.Skip(steps).Sum()));
                }
                if (taping && tape.HitTime is { } hit)
                {
                    // What the replay shows: from a moment before the hit to the tape's end.
                    var last = tape.Tape!.TimeOf(tape.Tape.FrameCount - 1);
                    rerunMs.Add(stepped.Where(s => s.Time > hit - BowlTape.LeadSeconds && s.Time <= last).Sum(s => s.Ms));
                    tapingMs.Add(taped);
                }
                if (!taping) continue;
                laneBytes = GC.GetTotalMemory(forceFullCollection: true) - before;
                tapeBytes = tape.Tape!.Bytes;
                recordBytes = GameRecordFormat.Write(host.FindComponent<GameRecorder>()!.Build(0)).Length;
                parts = TimeTapeWork(tape, take, pose);
            }
        }
        var (offMean, offP99) = Summary(frameOff);
        var (onMean, onP99) = Summary(frameOn);
        var (physicsMean, _) = Summary(physics);
        var (takeMean, _) = Summary(take);
        var (poseMean, _) = Summary(pose);
        Console.WriteLine($"{bowls} bowls, 600 frames each at 60 Hz: lane frame with the tape off mean {offMean:F3} ms p99 {offP99:F3} ms, " +
            $"on mean {onMean:F3} ms p99 {onP99:F3} ms: ratio on/off mean {onMean / offMean:F3}, p99 {onP99 / offP99:F3}");
        Console.WriteLine($"one frame onto the tape ({parts} parts) {takeMean * 1000:F1} µs = {takeMean / physicsMean:F3} of one physics step of the lane ({physicsMean:F3} ms); " +
            $"sampling every part for one drawn frame of the replay {poseMean * 1000:F1} µs = {poseMean / physicsMean:F3} of a step");
        var takeMs = takeMean * tapingMs.Average();
        Console.WriteLine($"per bowl: taping {tapingMs.Average():F0} frames costs {takeMs:F2} ms; stepping the stretch the replay shows again costs {rerunMs.Average():F1} ms of physics alone " +
            $"= {rerunMs.Average() / takeMs:F0} times the tape, before saving and restoring a whole world");
        Console.WriteLine($"tape {tapeBytes / 1024.0:F0} KiB, held from the first taped bowl to the lane's end = {(double)tapeBytes / laneBytes:F3} of the lane's own managed memory ({laneBytes / 1024.0 / 1024.0:F1} MiB); " +
            $"the bowl's record of inputs is {recordBytes} bytes");
        return 0;
    }

    /// <summary>Takes frames onto a tape of its own from the lane's parts as they lie, and samples it as the replay does; returns how many drawn parts the lane has.</summary>
    private static int TimeTapeWork(BowlTape lane, List<double> take, List<double> pose)
    {
        var parts = lane.Parts;
        var tape = new PoseTape(parts.Count, lane.Tape!.Capacity);
        for (var i = 0; i < 2000; i++)
        {
            var start = Stopwatch.GetTimestamp();
            tape.Take(i * (double)HeadlessRunner.FrameSeconds, parts);
            take.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        var span = tape.TimeOf(tape.FrameCount - 1) - tape.TimeOf(0);
        for (var i = 0; i < 2000; i++)
        {
            var at = tape.TimeOf(0) + span * (i % 997) / 997.0;
            var start = Stopwatch.GetTimestamp();
            for (var p = 0; p < parts.Count; p++) tape.Sample(at, p, out _, out _, out _);
            pose.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return parts.Count;
    }

    private static (double Mean, double P99) Summary(List<double> times)
    {
        times.Sort();
        return (times.Average(), times[(int)(times.Count * 0.99)]);
    }
}
