using System.Diagnostics;
using Oskerfell.Engine.Platform;

namespace Oskerfell.EndToEnd.Tests;

/// <summary>
/// The game's own executable run in a fresh data folder, with what it wrote and how it ended: headless
/// when the arguments say so, else in a window on the display the tests run under.
/// </summary>
/// <param name="Log">What it wrote on standard error.</param>
/// <param name="LogFile">Its log file as it left it; empty when it wrote none.</param>
public sealed record HeadlessRun(int ExitCode, string[] Lines, string Log, string LogFile)
{
    public static Task<HeadlessRun> StartAsync(params string[] arguments) => StartAsync(null, arguments);

    /// <param name="prepare">Given the run's paths before it starts, to leave files there as a player might.</param>
    public static Task<HeadlessRun> StartAsync(Action<AppPaths>? prepare, params string[] arguments) =>
        StartAsync(GameMachine.AsTestsRun, prepare, arguments);

    /// <param name="machine">The environment and the build the game starts with.</param>
    /// <param name="prepare">Given the run's paths before it starts, to leave files there as a player might.</param>
    public static async Task<HeadlessRun> StartAsync(GameMachine machine, Action<AppPaths>? prepare, params string[] arguments)
    {
        var dataDir = Directory.CreateTempSubdirectory("oskerfell-e2e-");
        try
        {
            var paths = AppPaths.ForUser(dataDir.FullName);
            prepare?.Invoke(paths);
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(Path.Combine(machine.BuildFolder, "Oskerfell.dll"));
            foreach (var argument in arguments) start.ArgumentList.Add(argument);
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(dataDir.FullName);
            foreach (var (name, value) in machine.Environment)
            {
                if (value is null) start.Environment.Remove(name);
                else start.Environment[name] = value;
            }
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var log = process.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(15));
            await process.WaitForExitAsync(timeout.Token);
            var lines = (await output).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var logFile = File.Exists(paths.LogFile) ? await File.ReadAllTextAsync(paths.LogFile) : "";
            return new HeadlessRun(process.ExitCode, lines, await log, logFile);
        }
        finally
        {
            dataDir.Delete(recursive: true);
        }
    }
}
