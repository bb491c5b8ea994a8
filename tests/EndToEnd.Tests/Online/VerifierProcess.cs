using System.Diagnostics;

namespace Oskerfell.EndToEnd.Tests.Online;

/// <summary>A verifier process, started as the README says, whose log tells when it is ready and what it played.</summary>
internal sealed class VerifierProcess : IDisposable
{
    private readonly Process _process;
    private readonly TaskCompletionSource _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _playing = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _played;

    private VerifierProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, line) => Read(line.Data);
        _process.ErrorDataReceived += (_, line) => Read(line.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Played => Volatile.Read(ref _played);

    public static VerifierProcess Start(IReadOnlyDictionary<string, string> settings)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Oskerfell.Verifier"))
        {
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var (key, value) in settings) start.Environment[key] = value;
        start.Environment["Logging__LogLevel__Oskerfell.Backend.Server.Verification"] = "Debug";
        return new VerifierProcess(Process.Start(start)!);
    }

    public Task ReadyAsync() => _ready.Task.WaitAsync(TimeSpan.FromSeconds(30));

    public Task WhenPlayingAsync() => _playing.Task.WaitAsync(TimeSpan.FromSeconds(30));

    public void Kill() => _process.Kill(entireProcessTree: true);

    private void Read(string? line)
    {
        if (line is null) return;
        if (line.Contains("Verifying submitted games", StringComparison.Ordinal)) _ready.TrySetResult();
        if (line.Contains("Playing a submitted game", StringComparison.Ordinal)) _playing.TrySetResult();
        if (line.Contains("Played a submitted game", StringComparison.Ordinal)) Interlocked.Increment(ref _played);
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
