using System.Diagnostics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Desktop;
using Oskerfell.Engine.Desktop.Rendering;
using Oskerfell.Engine.Platform;
using Oskerfell.Game.Lane;
using Raylib_cs;

// Frame time of the lane in the game's own window, per graphics quality level.
// Run under Xvfb: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Render.Bench [-- frames]
var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 600;
const int warmUpFrames = 60;

var watch = Stopwatch.StartNew();
var probe = new GameHost(new SteppedTime());
probe.Scenes.Register("Probe", scene => LaneBuilder.Build(scene));
probe.Scenes.LoadScene("Probe");
probe.Tick(0);
var firstBuild = watch.Elapsed.TotalMilliseconds;
watch.Restart();
probe.Scenes.LoadScene("Probe");
probe.Tick(0);
var secondBuild = watch.Elapsed.TotalMilliseconds;
Console.WriteLine($"Lane build: first {firstBuild:F0} ms (meshes and textures made), again {secondBuild:F1} ms (shared assets)");

using var window = DesktopWindow.Open("Oskerfell render bench");
if (window is null)
{
    Console.Error.WriteLine("No display: run under xvfb-run.");
    return 3;
}
Raylib.SetTargetFPS(0);
var size = window.ScreenSize;
Console.WriteLine($"Window {size.X}x{size.Y}, GL renderer: {Rlgl.GetVersion()}");

using var renderer = new SceneRenderer();
window.AddLayer(renderer);

foreach (var (label, options) in new (string, LaneBuilderOptions)[]
{
    ("standing pins", new LaneBuilderOptions()),
    ("fallen pins (ragdolls)", new LaneBuilderOptions { FallenPins = true }),
})
{
    var host = new GameHost();
    host.Scenes.Register("Bench", scene => LaneBuilder.Build(scene, options));
    host.Scenes.LoadScene("Bench");
    host.Tick(0);
    Console.WriteLine($"-- {label}");
    Console.WriteLine("level  name        mean ms   p50 ms   p95 ms    fps   draws  shadow draws  triangles  particles");
    for (var level = 0; level < QualitySettings.Current.Names.Count; level++)
    {
        QualitySettings.Current.SetLevel(level);
        var times = new double[frames];
        for (var i = 0; i < warmUpFrames + frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Tick(1f / 120f);
            window.DrawFrame(host);
            if (i >= warmUpFrames) times[i - warmUpFrames] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        var mean = times.Average();
        var stats = renderer.LastFrame;
        Console.WriteLine($"{level,5}  {QualitySettings.Current.LevelName,-10} {mean,8:F2} {times[frames / 2],8:F2} {times[frames * 95 / 100],8:F2} {1000 / mean,6:F0} {stats.DrawCalls,7} {stats.ShadowDrawCalls,13} {stats.Triangles,10} {stats.Particles,10}");
    }
}
QualitySettings.Current.SetLevel(QualitySettings.Current.DefaultLevel);
return 0;
