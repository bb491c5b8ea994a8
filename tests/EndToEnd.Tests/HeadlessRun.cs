using System.Diagnostics;
using Oskerfell.Engine.Platform;

namespace Oskerfell.EndToEnd.Tests;

/// <summary>The game's own executable run headless in a fresh data folder, with what it wrote and how it ended.</summary>
public sealed record HeadlessRun(int ExitCode, string[] Lines, string Log)
{
    public static Task<HeadlessRun> StartAsync(params string[] arguments) => StartAsync(null, arguments);

    /// <param name="prepare">Given the run's paths before it starts, to leave files there as a player might.</param>
    public static async Task<HeadlessRun> StartAsync(Action<AppPaths>? prepare, params string[] arguments)
    {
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
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(dataDir.FullName);
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var log = process.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(15));
            await process.WaitForExitAsync(timeout.Token);
            var lines = (await output).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            return new HeadlessRun(process.ExitCode, lines, await log);
        }
        finally
        {
            dataDir.Delete(recursive: true);
        }
    }
}
