using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Oskerfell.Scale.Bench;

/// <summary>
/// One instance of the built service as its own process, set up the way an operator would: its
/// settings in the environment, its address by --urls. Its log goes to a file beside the bench's data.
/// </summary>
internal sealed class ServiceProcess : IAsyncDisposable
{
    private static readonly TimeSpan ReadyTimeout = TimeSpan.FromSeconds(90);
    private readonly Process _process;
    private readonly StreamWriter _log;
    private bool _logClosed;
    private bool _stopped;

    private ServiceProcess(Process process, StreamWriter log, Uri address, string logPath)
    {
        _process = process;
        _log = log;
        Address = address;
        LogPath = logPath;
    }

    public Uri Address { get; }

    public Uri SocketUri => new UriBuilder(Address) { Scheme = "ws", Path = "/ws" }.Uri;

    public string LogPath { get; }

    /// <summary>The processor time the instance has used so far.</summary>
    public TimeSpan ProcessorTime
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    /// <summary>
    /// The instance's own counts so far, from its /metrics: bytes allocated, thread-pool work items
    /// run, and garbage-collection pause in seconds.
    /// </summary>
    public async Task<(double Allocated, double PoolItems, double GcPause)> RuntimeCountsAsync()
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        var text = await http.GetStringAsync(new Uri(Address, "/metrics"));
        double Value(string name) => text.Split('\n')
            .Where(line => line.StartsWith(name + "{", StringComparison.Ordinal) || line.StartsWith(name + " ", StringComparison.Ordinal))
            .Sum(line => double.Parse(line[(line.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture));
        return (Value("dotnet_gc_heap_total_allocated_bytes_total"), Value("dotnet_thread_pool_work_item_count_total"), Value("dotnet_gc_pause_time_seconds_total"));
    }

    /// <summary>Starts the service executable and returns once it answers /ready.</summary>
    /// <param name="environment">Settings as environment variables, for example Backend__Store.</param>
    public static async Task<ServiceProcess> StartAsync(string serviceDll, string logPath, IReadOnlyDictionary<string, string> environment)
    {
        var address = new Uri("http://127.0.0.1:" + FreePort());
        // On cores of their own when run.sh names them (taskset then runs the service in its own place, so the process is the service's).
        var cores = Environment.GetEnvironmentVariable("OSKERFELL_BENCH_SERVICE_CPUS");
        var start = new ProcessStartInfo(string.IsNullOrEmpty(cores) ? "dotnet" : "taskset")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(logPath)!,
        };
        if (!string.IsNullOrEmpty(cores))
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(cores);
            start.ArgumentList.Add("dotnet");
        }

        start.ArgumentList.Add(serviceDll);
        start.ArgumentList.Add("--urls");
        start.ArgumentList.Add(address.ToString().TrimEnd('/'));
        start.Environment["ASPNETCORE_ENVIRONMENT"] = "Production";
        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        // For trying a runtime setting on the instances alone: OSKERFELL_BENCH_SERVICE_ENV="NAME=value;NAME=value".
        foreach (var pair in (Environment.GetEnvironmentVariable("OSKERFELL_BENCH_SERVICE_ENV") ?? string.Empty).Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var (name, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            start.Environment[name] = value;
        }

        var log = new StreamWriter(logPath) { AutoFlush = true };
        var process = Process.Start(start) ?? throw new InvalidOperationException("The service did not start: " + serviceDll);
        var service = new ServiceProcess(process, log, address, logPath);
        process.OutputDataReceived += (_, line) => service.Write(line.Data);
        process.ErrorDataReceived += (_, line) => service.Write(line.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            await service.WaitUntilReadyAsync();
        }
        catch
        {
            await service.DisposeAsync();
            throw;
        }

        return service;
    }

    /// <summary>Asks the service to stop as it would be stopped in a deployment (SIGTERM), and kills it if it lingers.</summary>
    public async ValueTask DisposeAsync()
    {
        if (_stopped)
        {
            return;
        }

        _stopped = true;
        if (!_process.HasExited)
        {
            using (var term = Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                await term.WaitForExitAsync();
            }

            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(15));
            try
            {
                await _process.WaitForExitAsync(patience.Token);
            }
            catch (OperationCanceledException)
            {
                _process.Kill(entireProcessTree: true);
                await _process.WaitForExitAsync();
            }
        }

        _process.Dispose();
        lock (_log)
        {
            _logClosed = true;
            _log.Dispose();
        }
    }

    private void Write(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (_log)
        {
            if (!_logClosed)
            {
                _log.WriteLine(line);
            }
        }
    }

    private async Task WaitUntilReadyAsync()
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        var ready = new Uri(Address, "/ready");
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (_process.HasExited)
            {
                throw new InvalidOperationException($"The service at {Address} exited with code {_process.ExitCode} before it was ready; its log: {LogPath}");
            }

            try
            {
                using var response = await http.GetAsync(ready);
                if (response.IsSuccessStatusCode)
                {
                    return;
                }
            }
            catch (Exception error) when (error is HttpRequestException or TaskCanceledException)
            {
                // Not listening yet.
            }

            if (clock.Elapsed > ReadyTimeout)
            {
                throw new TimeoutException($"The service at {Address} was not ready within {ReadyTimeout.TotalSeconds:F0} s; its log: {LogPath}");
            }

            await Task.Delay(200);
        }
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
