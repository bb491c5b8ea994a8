using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Oskerfell.Backend.Tests.Scale;

/// <summary>
/// One instance of the standalone service in a process of its own, configured through the
/// environment the way an operator would, so a test can kill it for real.
/// </summary>
internal sealed class ServiceProcess : IAsyncDisposable
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(5) };

    private readonly Process _process;

    private ServiceProcess(Process process, Uri address, ConcurrentQueue<string> output)
    {
        _process = process;
        Address = address;
        Output = output;
    }

    /// <summary>What the service has written so far, its warnings and errors (the log level is Warning).</summary>
    public ConcurrentQueue<string> Output { get; }

    /// <summary>The exit code, once the process ends by itself within the test's patience.</summary>
    public async Task<int> ExitCodeAsync()
    {
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await _process.WaitForExitAsync(patience.Token);
        return _process.ExitCode;
    }

    public Uri Address { get; }

    public Uri SocketUri => new UriBuilder(Address) { Scheme = "ws", Path = "/ws" }.Uri;

    public Uri PushUri => new UriBuilder(Address) { Scheme = "ws", Path = "/push" }.Uri;

    /// <param name="untilReady">Return once /ready answers 200 (else as soon as the process runs).</param>
    /// <param name="arguments">Command-line arguments, such as --migrate.</param>
    /// <param name="address">Where to listen (a predecessor's address, for its successor); else a free port.</param>
    public static async Task<ServiceProcess> StartAsync(IReadOnlyDictionary<string, string> settings, bool untilReady = true, Uri? address = null, params string[] arguments)
    {
        address ??= new Uri($"http://127.0.0.1:{FreePort()}");
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Oskerfell.Backend.Server"))
        {
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        foreach (var (key, value) in settings)
        {
            start.Environment[key] = value;
        }

        start.Environment["ASPNETCORE_URLS"] = address.ToString();
        start.Environment["Logging__LogLevel__Default"] = "Warning";
        var process = Process.Start(start)!;
        // The instances' warnings and errors go to the file OSKERFELL_TEST_SERVICE_LOG names, when set, to look into a failure.
        var log = Environment.GetEnvironmentVariable("OSKERFELL_TEST_SERVICE_LOG");
        var logLock = new object();
        var output = new ConcurrentQueue<string>();
        DataReceivedEventHandler keep = (_, line) =>
        {
            if (line.Data is not null)
            {
                output.Enqueue(line.Data);
            }

            if (log is not null && line.Data is not null)
            {
                lock (logLock)
                {
                    File.AppendAllText(log, line.Data + "\n");
                }
            }
        };
        process.OutputDataReceived += keep;
        process.ErrorDataReceived += keep;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var service = new ServiceProcess(process, address, output);
        if (!untilReady)
        {
            return service;
        }

        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        // Live comes first, then ready once the schema is in place; a balancer sends players only then.
        while (await service.GetStatusAsync("/ready") != HttpStatusCode.OK)
        {
            Assert.False(process.HasExited, "the service exited at start-up");
            Assert.True(DateTime.UtcNow < deadline, "the service did not become ready");
            await Task.Delay(100);
        }

        return service;
    }

    public async Task<bool> IsLiveAsync() => await GetStatusAsync("/health") == HttpStatusCode.OK;

    public async Task<HttpStatusCode?> GetStatusAsync(string path)
    {
        try
        {
            using var answer = await Http.GetAsync(new Uri(Address, path));
            return answer.StatusCode;
        }
        catch (HttpRequestException)
        {
            return null;
        }
        catch (TaskCanceledException timedOut) when (timedOut.InnerException is TimeoutException)
        {
            // A service still starting on a busy machine may not answer within the probe's time.
            return null;
        }
    }

    /// <summary>The body at <paramref name="path"/>, whatever the status (/ready says why it is 503).</summary>
    public async Task<string> GetTextAsync(string path)
    {
        using var answer = await Http.GetAsync(new Uri(Address, path));
        return await answer.Content.ReadAsStringAsync();
    }

    /// <summary>SIGTERM, as systemd or an orchestrator stops an instance.</summary>
    public void Terminate()
    {
        using var kill = Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    /// <summary>SIGKILL: no shutdown, no flushing, exactly a crash.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        // Waits, so that the process is gone when the test goes on.
        _process.WaitForExit();
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }

        _process.Dispose();
    }

    /// <summary>A port free on loopback just now.</summary>
    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
