using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;

// Cold start: seconds from a process's start to its first frame on screen, for the game (its
// first screen, and the start screen opened directly) beside a bare raylib window process, taking
// turns, the median of each and the game's ratio to the bare window. The bare window asks for
// nothing beyond a window (no multisampling, no vertical sync, no resizing): each hint costs the
// driver set-up work at start that a plain window does not pay, and the anchor is the plain window.
// Build the game first (dotnet build src/Oskerfell -c Release), then under Xvfb:
// xvfb-run -a -s "-screen 0 1280x1200x24" dotnet run -c Release --project bench/Startup.Bench [-- runs]
if (args.Contains("--bare"))
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.InitWindow(540, 960, "bare");
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.DrawText("bare", 20, 20, 40, Color.White);
    Raylib.EndDrawing();
    Console.Error.WriteLine($"First frame shown {SinceStart():F3} s after the process started");
    Raylib.CloseWindow();
    return 0;
}

var runs = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 7;
var root = FindRoot();
var game = Path.Combine(root, "src/Oskerfell/bin/Release/net10.0/Oskerfell");
if (!File.Exists(game))
{
    Console.Error.WriteLine($"Build the game first: dotnet build src/Oskerfell -c Release ({game} is missing).");
    return 2;
}
var self = Environment.ProcessPath!;
var data = Directory.CreateTempSubdirectory("oskerfell-startup-");
var cases = new (string Name, string File, string[] Args)[]
{
    ("bare raylib window", self, ["--bare"]),
    ("game, first screen", game, ["--data-dir", data.FullName]),
    ("game, first screen, --offline", game, ["--data-dir", data.FullName, "--offline"]),
    ("game, start screen (--scene 01Start)", game, ["--data-dir", data.FullName, "--scene", "01Start"]),
};
var times = cases.Select(_ => new List<double>()).ToArray();
// One run of each not counted: it fills the disk cache and makes the data folder.
for (var run = 0; run <= runs; run++)
    for (var i = 0; i < cases.Length; i++)
    {
        var seconds = FirstFrame(cases[i].File, cases[i].Args);
        if (run > 0 && seconds is { } s) times[i].Add(s);
    }
data.Delete(recursive: true);

var bare = Median(times[0]);
Console.WriteLine($"{"process",-40} {"median s",9} {"min s",7} {"max s",7} {"ratio to bare",14}");
for (var i = 0; i < cases.Length; i++)
{
    if (times[i].Count == 0)
    {
        Console.WriteLine($"{cases[i].Name,-40} no frame seen");
        continue;
    }
    var median = Median(times[i]);
    Console.WriteLine($"{cases[i].Name,-40} {median,9:F3} {times[i].Min(),7:F3} {times[i].Max(),7:F3} {median / bare,14:F2}");
}
return 0;

// Starts the process, reads its log until it says when its first frame was shown, then ends it.
static double? FirstFrame(string file, string[] arguments)
{
    var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
    foreach (var a in arguments) start.ArgumentList.Add(a);
    using var process = Process.Start(start)!;
    process.OutputDataReceived += (_, _) => { };
    process.BeginOutputReadLine();
    double? seconds = null;
    var deadline = Stopwatch.StartNew();
    while (deadline.Elapsed < TimeSpan.FromSeconds(30) && process.StandardError.ReadLine() is { } line)
    {
        var match = Regex.Match(line, @"First frame shown ([0-9.]+) s");
        if (!match.Success) continue;
        seconds = double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        break;
    }
    if (!process.HasExited) process.Kill();
    process.WaitForExit();
    return seconds;
}

static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

static double Median(List<double> values)
{
    var sorted = values.Order().ToArray();
    return sorted[sorted.Length / 2];
}

static string FindRoot()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Oskerfell.slnx"))) dir = dir.Parent;
    return dir?.FullName ?? Directory.GetCurrentDirectory();
}
