using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Oskerfell.Tests.Shared;

/// <summary>
/// Debian's nginx (which scripts/test.sh installs) in front of service instances, as a load
/// balancer would stand: WebSockets passed through, the client's address sent in X-Forwarded-For,
/// everything of its own (configuration, pid, logs, temporary files) in a throw-away folder.
/// Used by the proxy tests, the rolling-restart test and the hostile benchmark.
/// </summary>
internal sealed class NginxProxy : IAsyncDisposable
{
    private readonly Process _process;
    private readonly string _folder;

    private NginxProxy(Process process, string folder, Uri address)
    {
        _process = process;
        _folder = folder;
        Address = address;
    }

    public Uri Address { get; }

    public Uri SocketUri => new UriBuilder(Address) { Scheme = "ws", Path = "/ws" }.Uri;

    /// <param name="nginx">The nginx binary.</param>
    /// <param name="port">Where it listens on 127.0.0.1.</param>
    /// <param name="upstreamFrom">The address its connections to the instances leave from (127.0.0.1 when null).</param>
    /// <param name="tryNextInstance">
    /// As a deployment's balancer does: a request an instance refuses (connection refused, 503) goes
    /// on to the next one, and no instance is taken out for a failed attempt (max_fails=0), since one
    /// restarted at its old address would otherwise wait out the penalty of its downtime.
    /// </param>
    public static async Task<NginxProxy> StartAsync(string nginx, int port, IEnumerable<Uri> upstreams, IPAddress? upstreamFrom = null, bool tryNextInstance = false)
    {
        var folder = Directory.CreateTempSubdirectory("oskerfell-nginx-").FullName;
        var bind = upstreamFrom is null ? string.Empty : $"proxy_bind {upstreamFrom};";
        var retry = tryNextInstance ? "proxy_next_upstream error timeout http_503; proxy_connect_timeout 1s;" : string.Empty;
        var servers = string.Concat(upstreams.Select(upstream => $"    server {upstream.Host}:{upstream.Port}{(tryNextInstance ? " max_fails=0" : "")};\n"));
        File.WriteAllText(Path.Combine(folder, "nginx.conf"), $$"""
            worker_processes 1;
            # Each client's connection is two here (in and on to an instance): room for a flood's thousands.
            worker_rlimit_nofile 16384;
            pid {{folder}}/nginx.pid;
            error_log {{folder}}/error.log warn;
            events { worker_connections 8192; }
            http {
              access_log off;
              client_body_temp_path {{folder}}/body;
              proxy_temp_path {{folder}}/proxy;
              fastcgi_temp_path {{folder}}/fastcgi;
              uwsgi_temp_path {{folder}}/uwsgi;
              scgi_temp_path {{folder}}/scgi;
              upstream game {
            {{servers}}  }
              server {
                listen 127.0.0.1:{{port}};
                location / {
                  proxy_pass http://game;
                  proxy_http_version 1.1;
                  proxy_set_header Upgrade $http_upgrade;
                  proxy_set_header Connection "upgrade";
                  proxy_set_header X-Forwarded-For $remote_addr;
                  proxy_read_timeout 300s;
                  {{bind}}
                  {{retry}}
                }
              }
            }
            """);
        var start = new ProcessStartInfo(nginx) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in new[] { "-p", folder, "-e", Path.Combine(folder, "error.log"), "-c", Path.Combine(folder, "nginx.conf"), "-g", "daemon off;" })
        {
            start.ArgumentList.Add(argument);
        }

        var process = Process.Start(start)!;
        var proxy = new NginxProxy(process, folder, new Uri($"http://127.0.0.1:{port}"));
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!await AnswersAsync(port))
        {
            if (process.HasExited || DateTime.UtcNow > deadline)
            {
                var log = File.Exists(Path.Combine(folder, "error.log")) ? File.ReadAllText(Path.Combine(folder, "error.log")) : string.Empty;
                await proxy.DisposeAsync();
                throw new InvalidOperationException("nginx did not start: " + log + process.StandardError.ReadToEnd());
            }

            await Task.Delay(50);
        }

        return proxy;
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            // Its fast shutdown: the master and its worker go at once.
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }

        _process.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static async Task<bool> AnswersAsync(int port)
    {
        using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        try
        {
            await socket.ConnectAsync(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
