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
    public static Task<HeadlessRun> StartAsync(params string[] arguments) => StartAsync(new HeadlessRunSetup(), arguments);

    /// <param name="prepare">Given the run's paths before it starts, to leave files there as a player might.</param>
    public static Task<HeadlessRun> StartAsync(Action<AppPaths>? prepare, params string[] arguments) =>
        StartAsync(new HeadlessRunSetup { Prepare = prepare }, arguments);

    /// <param name="machine">The environment and the build the game starts with.</param>
    /// <param name="prepare">Given the run's paths before it starts, to leave files there as a player might.</param>
    public static Task<HeadlessRun> StartAsync(GameMachine machine, Action<AppPaths>? prepare, params string[] arguments) =>
        StartAsync(new HeadlessRunSetup { Machine = machine, Prepare = prepare }, arguments);

    public static async Task<HeadlessRun> StartAsync(HeadlessRunSetup setup, params string[] arguments)
    {
        var machine = setup.Machine;
        var dataDir = Directory.CreateTempSubdirectory("oskerfell-e2e-");
        try
        {
            var paths = AppPaths.ForUser(dataDir.FullName);
            setup.Prepare?.Invoke(paths);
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
            setup.Collect?.Invoke(paths);
            return new HeadlessRun(process.ExitCode, lines, await log, logFile);
        }
        finally
        {
            dataDir.Delete(recursive: true);
        }
    }
}

/// <summary>What a run of the game's executable is started with beyond its arguments.</summary>
public sealed record HeadlessRunSetup
{
    /// <summary>Given the run's paths before it starts, to leave files there as a player might.</summary>
    public Action<AppPaths>? Prepare { get; init; }

    /// <summary>Given the run's paths after it ended, before its folder goes, to take what it wrote.</summary>
    public Action<AppPaths>? Collect { get; init; }

    /// <summary>The environment and the build the game starts with.</summary>
    public GameMachine Machine { get; init; } = GameMachine.AsTestsRun;
}
