using System.Diagnostics;
using Oskerfell.Engine.Platform;

namespace Oskerfell.EndToEnd.Tests;

/// <summary>
/// The game's own executable run in a fresh data folder, with what it wrote and how it ended: headless
/// when the arguments say so, else in a window on the display the tests run under.
/// </summary>
public sealed record HeadlessRun(int ExitCode, string[] Lines, string Log)
{
    public static Task<HeadlessRun> StartAsync(params string[] arguments) => StartAsync(new HeadlessRunSetup(), arguments);

    /// <param name="prepare">Given the run's paths before it starts, to leave files there as a player might.</param>
    public static Task<HeadlessRun> StartAsync(Action<AppPaths>? prepare, params string[] arguments) =>
        StartAsync(new HeadlessRunSetup { Prepare = prepare }, arguments);

    public static async Task<HeadlessRun> StartAsync(HeadlessRunSetup setup, params string[] arguments)
    {
        var prepare = setup.Prepare;
        var dataDir = Directory.CreateTempSubdirectory("oskerfell-e2e-");
        try
        {
            prepare?.Invoke(AppPaths.ForUser(dataDir.FullName));
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Oskerfell.dll"));
            foreach (var argument in arguments) start.ArgumentList.Add(argument);
            foreach (var (name, value) in setup.Environment) start.Environment[name] = value;
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(dataDir.FullName);
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var log = process.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(15));
            await process.WaitForExitAsync(timeout.Token);
            var lines = (await output).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var run = new HeadlessRun(process.ExitCode, lines, await log);
            setup.Collect?.Invoke(AppPaths.ForUser(dataDir.FullName));
            return run;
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

    /// <summary>Variables set for the process, such as the runtime's instruction-set switches.</summary>
    public IReadOnlyDictionary<string, string> Environment { get; init; } = new Dictionary<string, string>();
}
