using System.Diagnostics;
using System.Globalization;

namespace Oskerfell.Hostile.Bench;

/// <summary>
/// The service as an operator starts it (dotnet run on its project, key and secret in the
/// environment), in a process of its own, with its console log counted and kept in a file, and
/// its peak memory and open files read from /proc.
/// </summary>
internal sealed class ServiceProcess : IAsyncDisposable
{
    private readonly Process _runner;
    private readonly StreamWriter _logFile;
    private long _logBytes;
    private int _peakOpenFiles;
    private int _serverPid;
    private bool _disposed;

    private ServiceProcess(Process runner, StreamWriter logFile, Uri address)
    {
        _runner = runner;
        _logFile = logFile;
        Address = address;
    }

    /// <summary>Where the benchmark's nginx connects to the service from: the one peer the service trusts to name a client's address.</summary>
    public static readonly System.Net.IPAddress ProxyAddress = System.Net.IPAddress.Parse("127.0.0.2");

    public Uri Address { get; }

    public Uri SocketUri => new UriBuilder(Address) { Scheme = "ws", Path = "/ws" }.Uri;

    public long LogBytes => Interlocked.Read(ref _logBytes);

    public bool HasExited => _runner.HasExited;

    /// <param name="openFiles">When set, the service runs under this open-file limit (as on a host with a low one).</param>
    public static async Task<ServiceProcess> StartAsync(string repository, int port, string apiKey, string apiSecret, string databasePath, string logPath, int? openFiles)
    {
        var start = new ProcessStartInfo(openFiles is null ? "dotnet" : "/bin/sh")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = repository,
        };
        if (openFiles is { } limit)
        {
            foreach (var argument in new[] { "-c", $"ulimit -n {limit} && exec \"$0\" \"$@\"", "dotnet" })
            {
                start.ArgumentList.Add(argument);
            }
        }

        foreach (var argument in new[] { "run", "--no-build", "-c", "Release", "--project", "src/Backend.Server", "--", "--urls", $"http://127.0.0.1:{port}" })
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["Backend__ApiKey"] = apiKey;
        start.Environment["Backend__Verification"] = "Off";
        start.Environment["Backend__ApiSecret"] = apiSecret;
        start.Environment["Backend__DatabasePath"] = databasePath;
        // The proxy phase's nginx reaches the service from this address alone; no attacker uses it.
        start.Environment["Backend__TrustedProxies__0"] = ProxyAddress.ToString();
        var runner = Process.Start(start)!;
        var service = new ServiceProcess(runner, new StreamWriter(logPath), new Uri($"http://127.0.0.1:{port}/"));
        runner.OutputDataReceived += (_, line) => service.Count(line.Data);
        runner.ErrorDataReceived += (_, line) => service.Count(line.Data);
        runner.BeginOutputReadLine();
        runner.BeginErrorReadLine();

        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var deadline = DateTime.UtcNow.AddMinutes(2);
        while (true)
        {
            if (runner.HasExited || DateTime.UtcNow > deadline)
            {
                throw new InvalidOperationException("The service did not start; see " + logPath);
            }

            try
            {
                if (await http.GetStringAsync(new Uri(service.Address, "health")) == "ok")
                {
                    break;
                }
            }
            catch (Exception exception) when (exception is HttpRequestException or TaskCanceledException)
            {
                await Task.Delay(200);
            }
        }

        service._serverPid = FindServer(runner.Id);
        return service;
    }

    /// <summary>The server's peak resident memory so far (VmHWM), in MB.</summary>
    public double PeakMemoryMegabytes => ReadStatusKilobytes("VmHWM") / 1024.0;

    /// <summary>The most open files seen by <see cref="SampleOpenFiles"/> since the last <see cref="ResetOpenFilesPeak"/>.</summary>
    public int PeakOpenFiles => _peakOpenFiles;

    public void ResetOpenFilesPeak() => _peakOpenFiles = 0;

    public void SampleOpenFiles()
    {
        try
        {
            _peakOpenFiles = Math.Max(_peakOpenFiles, Directory.GetFiles($"/proc/{_serverPid}/fd").Length);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (!_runner.HasExited)
        {
            _runner.Kill(entireProcessTree: true);
            await _runner.WaitForExitAsync();
        }

        _runner.Dispose();
        lock (_logFile)
        {
            _logFile.Dispose();
        }
    }

    private void Count(string? line)
    {
        if (line is null)
        {
            return;
        }

        Interlocked.Add(ref _logBytes, line.Length + 1);
        lock (_logFile)
        {
            _logFile.WriteLine(line);
        }
    }

    private long ReadStatusKilobytes(string field)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{_serverPid}/status"))
            {
                if (line.StartsWith(field + ":", StringComparison.Ordinal))
                {
                    return long.Parse(line[(field.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                }
            }
        }
        catch (IOException)
        {
        }

        return 0;
    }

    // dotnet run starts the built service as a child of its own.
    private static int FindServer(int runnerPid)
    {
        var pending = new Queue<int>([runnerPid]);
        while (pending.TryDequeue(out var pid))
        {
            var commandLine = File.Exists($"/proc/{pid}/cmdline") ? File.ReadAllText($"/proc/{pid}/cmdline") : string.Empty;
            if (pid != runnerPid && commandLine.Contains("Oskerfell.Backend.Server", StringComparison.Ordinal))
            {
                return pid;
            }

            foreach (var task in Directory.Exists($"/proc/{pid}/task") ? Directory.GetDirectories($"/proc/{pid}/task") : [])
            {
                var children = Path.Combine(task, "children");
                if (File.Exists(children))
                {
                    foreach (var child in File.ReadAllText(children).Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    {
                        pending.Enqueue(int.Parse(child, CultureInfo.InvariantCulture));
                    }
                }
            }
        }

        return runnerPid;
    }
}
