using System.Diagnostics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Desktop;
using Oskerfell.Engine.Desktop.Rendering;
using Oskerfell.Bench.Render;
using Oskerfell.Engine.Platform;
using Oskerfell.Engine.Rendering;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Assets.Models;
using Oskerfell.Game.Assets.Textures;
using Oskerfell.Game;
using Oskerfell.Game.Lane;
using Oskerfell.Game.Scenes;
using Raylib_cs;

// Frame time of the lane in the game's own window, per graphics quality level, with the lane's
// overlay (scorecard, buttons) drawn over it, as the game draws every frame of play.
// Run under Xvfb on a screen tall enough for the 540x960 window:
// xvfb-run -a -s "-screen 0 1280x1200x24" dotnet run -c Release --project bench/Render.Bench [-- frames per level [folder for a picture of each level, game and bare]]
var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 600;
var pictures = args.Length > 1 ? args[1] : null;
const int warmUpFrames = 20;
const int rounds = 5;

// What the first lane build spends its time on: each shared asset made alone.
foreach (var (name, make) in new (string, Func<object>)[]
{
    ("zombie pin meshes", () => ZombiePinMeshes.Shared),
    ("lane meshes", () => LaneMeshes.Shared),
    ("alley meshes", () => AlleyMeshes.Shared),
    ("lane wood texture", () => LaneWoodTexture.Shared),
    ("four zombie skins", () => Enum.GetValues<ZombieSkin>().Select(ZombieSkinTexture.For).ToArray()),
    ("brick, stone, ball textures", () => new[] { BrickTexture.Shared, StoneTexture.Shared, BallTexture.Shared }),
})
{
    var assetWatch = Stopwatch.StartNew();
    make();
    Console.WriteLine($"  {name}: {assetWatch.Elapsed.TotalMilliseconds:F0} ms");
}

var watch = Stopwatch.StartNew();
var probe = new GameHost(new SteppedTime());
// One set of levels for every host of the run, as the game has one.
var qualitySettings = QualitySettings.Of(probe);
probe.Scenes.Register("Probe", scene => LaneBuilder.Build(scene));
probe.Scenes.LoadScene("Probe");
probe.Tick(0);
var firstBuild = watch.Elapsed.TotalMilliseconds;
watch.Restart();
probe.Scenes.LoadScene("Probe");
probe.Tick(0);
var secondBuild = watch.Elapsed.TotalMilliseconds;
Console.WriteLine($"Lane scene build with the assets made: {firstBuild:F0} ms; again: {secondBuild:F1} ms");

// The window asks for multisampling as the game's does on a machine it has not run on before.
using var window = DesktopWindow.Open("Oskerfell render bench", multisample: GraphicsRenderer.WantsMultisampling(""));
if (window is null)
{
    Console.Error.WriteLine("No display: run under xvfb-run.");
    return 3;
}
Raylib.SetTargetFPS(0);
var size = window.ScreenSize;
var rendererName = GraphicsRenderer.Name();
var defaultLevel = GraphicsRenderer.DefaultQualityLevel(rendererName, qualitySettings.DefaultLevel);
Console.WriteLine($"Window {size.X}x{size.Y}, {Rlgl.GetVersion()}, renderer \"{rendererName}\", multisampling {(GraphicsRenderer.WantsMultisampling("") ? "asked for" : "off")}; the game's default level here: {defaultLevel} ({qualitySettings.Names[defaultLevel]})");
// Software rendering shares the CPU with everything else on the machine: say how busy it was.
const string loadFile = "/proc/loadavg";
if (File.Exists(loadFile)) Console.WriteLine($"Load average at start: {File.ReadAllText(loadFile).Trim()}, {Environment.ProcessorCount} processors");

var packaged = AppPaths.ForUser(null).PackagedData;
using var fonts = new FontLibrary(packaged, GameSetup.AllCharacters(AppPaths.ForUser(null)));
using var textures = new TextureLibrary(packaged);
using var renderer = new SceneRenderer();
window.AddLayer(renderer);
window.AddLayer(new WidgetRenderer(fonts, textures));

foreach (var (label, options) in new (string, LaneBuilderOptions)[]
{
    ("standing pins", new LaneBuilderOptions()),
    ("fallen pins (ragdolls)", new LaneBuilderOptions { FallenPins = true }),
})
{
    var host = new GameHost();
    host.SetService(qualitySettings);
    host.SetService<IFontMetricsSource>(fonts);
    host.Scenes.Register("Bench", scene =>
    {
        var lane = LaneBuilder.Build(scene, options);
        // The overlay of play: the card that explains the drag is closed after the first game.
        GameSceneOverlay.Build(scene, scene.CreateObject("GameManager"), lane.Ball).InstructionsPanel.SetActive(false);
    });
    host.Scenes.LoadScene("Bench");
    host.Tick(0);
    using var hud = new BareHud(host, packaged, fonts, size);
    using var bare = new BareScene(host.GetService<RenderWorld>()!, size, hud);
    Console.WriteLine($"-- {label}");
    Console.WriteLine("game: a lane tick and the frame drawn by the game, overlay included; bare: the same moment's meshes, lights and overlay drawn by plain raylib calls at the level's settings");
    Console.WriteLine("level  name        game p50  game p95   draw p50   bare p50  game/bare  draw/bare  game fps   draws  shadow draws  triangles  particles");
    // Levels and the bare scene take turns in short rounds, so a machine whose load changes during the run treats them alike.
    var levels = qualitySettings.Names.Count;
    var perRound = Math.Max(frames / rounds, 1);
    var game = new List<double>[levels];
    var draw = new List<double>[levels];
    var anchor = new List<double>[levels];
    var stats = new RenderStats[levels];
    for (var level = 0; level < levels; level++)
    {
        game[level] = new List<double>();
        draw[level] = new List<double>();
        anchor[level] = new List<double>();
    }
    for (var round = 0; round < rounds; round++)
    {
        for (var level = 0; level < levels; level++)
        {
            qualitySettings.SetLevel(level);
            for (var i = 0; i < warmUpFrames + perRound; i++)
            {
                var start = Stopwatch.GetTimestamp();
                host.Tick(1f / 120f);
                var drawStart = Stopwatch.GetTimestamp();
                window.DrawFrame(host);
                if (i < warmUpFrames) continue;
                game[level].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                draw[level].Add(Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds);
            }
            stats[level] = renderer.LastFrame;
            var quality = RenderQuality.ForLevel(level);
            var picture = pictures is not null && round == 0 ? Path.Combine(pictures, $"{label.Split(' ')[0]}-{level}") : null;
            if (picture is not null)
            {
                window.Capture.CaptureToPng(picture + "-game.png");
                window.DrawFrame(host);
                window.Capture.CaptureToPng(picture + "-bare.png");
            }
            for (var i = 0; i < warmUpFrames + perRound; i++)
            {
                var start = Stopwatch.GetTimestamp();
                bare.DrawFrame(quality, size, window.Capture);
                if (i >= warmUpFrames) anchor[level].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }
    }
    for (var level = 0; level < levels; level++)
    {
        var g = Percentile(game[level], 50);
        var d = Percentile(draw[level], 50);
        var b = Percentile(anchor[level], 50);
        var s = stats[level];
        Console.WriteLine($"{level,5}  {qualitySettings.Names[level],-10} {g,9:F2} {Percentile(game[level], 95),9:F2} {d,10:F2} {b,10:F2} {g / b,10:F2} {d / b,10:F2} {1000 / g,9:F0} {s.DrawCalls,7} {s.ShadowDrawCalls,13} {s.Triangles,10} {s.Particles,10}");
    }
    Console.WriteLine($"bare draws per frame: {bare.DrawCalls}");
}
if (File.Exists(loadFile)) Console.WriteLine($"Load average at end: {File.ReadAllText(loadFile).Trim()}");
qualitySettings.SetLevel(qualitySettings.DefaultLevel);
return 0;

static double Percentile(List<double> times, int percent)
{
    var sorted = times.Order().ToArray();
    return sorted[Math.Min(sorted.Length - 1, sorted.Length * percent / 100)];
}
