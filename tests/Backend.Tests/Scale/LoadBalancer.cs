using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Oskerfell.Backend.Tests.Scale;

/// <summary>
/// nginx on loopback in front of the instances, as a deployment puts its load balancer: it passes
/// WebSockets through and tries the next instance when one refuses the connection or answers 503.
/// It never takes an instance out for a failed attempt (max_fails=0): an instance restarted at its
/// old address would otherwise wait out the penalty of its downtime, and its games with it.
/// </summary>
internal sealed class LoadBalancer : IAsyncDisposable
{
    private readonly Process _nginx;
    private readonly string _folder;

    private LoadBalancer(Process nginx, string folder, Uri address)
    {
        _nginx = nginx;
        _folder = folder;
        Address = address;
    }

    public Uri Address { get; }

    public Uri SocketUri => new UriBuilder(Address) { Scheme = "ws", Path = "/ws" }.Uri;

    public static async Task<LoadBalancer> StartAsync(IEnumerable<Uri> instances)
    {
        var folder = Directory.CreateTempSubdirectory("oskerfell-nginx-").FullName;
        var port = ServiceProcess.FreePort();
        var upstreams = string.Concat(instances.Select(instance => $"    server 127.0.0.1:{instance.Port} max_fails=0;\n"));
        await File.WriteAllTextAsync(Path.Combine(folder, "nginx.conf"), $$"""
            worker_processes 1;
            pid {{folder}}/nginx.pid;
            error_log {{folder}}/error.log warn;
            events { worker_connections 1024; }
            http {
              access_log off;
              client_body_temp_path {{folder}}/body;
              proxy_temp_path {{folder}}/proxy;
              fastcgi_temp_path {{folder}}/fastcgi;
              uwsgi_temp_path {{folder}}/uwsgi;
              scgi_temp_path {{folder}}/scgi;
              upstream instances {
            {{upstreams}}  }
              server {
                listen 127.0.0.1:{{port}};
                location / {
                  proxy_pass http://instances;
                  proxy_http_version 1.1;
                  proxy_set_header Upgrade $http_upgrade;
                  proxy_set_header Connection "upgrade";
                  proxy_next_upstream error timeout http_503;
                  proxy_connect_timeout 1s;
                  proxy_read_timeout 300s;
                }
              }
            }
            """);
        // Debian installs it outside the PATH of an ordinary user.
        var start = new ProcessStartInfo(File.Exists("/usr/sbin/nginx") ? "/usr/sbin/nginx" : "nginx") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in new[] { "-p", folder, "-c", Path.Combine(folder, "nginx.conf"), "-g", "daemon off;" + (Environment.UserName == "root" ? " user root;" : "") })
        {
            start.ArgumentList.Add(argument);
        }

        var nginx = Process.Start(start)!;
        var balancer = new LoadBalancer(nginx, folder, new Uri($"http://127.0.0.1:{port}"));
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!Listening(port))
        {
            Assert.False(nginx.HasExited, "nginx exited at start: " + await nginx.StandardError.ReadToEndAsync());
            Assert.True(DateTime.UtcNow < deadline, "nginx did not start listening");
            await Task.Delay(50);
        }

        return balancer;
    }

    public async ValueTask DisposeAsync()
    {
        if (!_nginx.HasExited)
        {
            _nginx.Kill(entireProcessTree: true);
            await _nginx.WaitForExitAsync();
        }

        _nginx.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private static bool Listening(int port)
    {
        try
        {
            using var probe = new TcpClient();
            probe.Connect(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
