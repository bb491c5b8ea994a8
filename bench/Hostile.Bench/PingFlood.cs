using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Oskerfell.Hostile.Bench;

/// <summary>
/// Connections that upgrade /ws and then send masked ping frames without pause, never the
/// handshake, reconnecting when dropped; what comes back is read and thrown away. No client
/// library sends pings on demand, so the frames are written by hand.
/// </summary>
internal sealed class PingFlood(int connections, int perAddress) : IAttack
{
    // FIN + ping, masked with an empty payload, then the four mask bytes.
    private static readonly byte[] Ping = [0x89, 0x80, 0x12, 0x34, 0x56, 0x78];
    private readonly LoopbackAddresses _addresses = new(7);
    private Task[] _loops = [];
    private long _sent;
    private long _answerBytes;
    private long _dropped;

    public string Name => $"ping flood x{connections}";

    public string Outcome => $"{Interlocked.Read(ref _sent):N0} pings sent, {Interlocked.Read(ref _answerBytes) / 1024:N0} KB back, {Interlocked.Read(ref _dropped):N0} connections dropped by the service";

    public Task StartAsync(Uri service, CancellationToken stop)
    {
        _loops = [.. Enumerable.Range(0, connections).Select(i => Task.Run(() => FloodAsync(_addresses[i / perAddress], service, stop)))];
        return Task.Delay(1000, CancellationToken.None);
    }

    public Task StoppedAsync() => Task.WhenAll(_loops);

    private async Task FloodAsync(IPAddress from, Uri service, CancellationToken stop)
    {
        var batch = Enumerable.Repeat(Ping, 1000).SelectMany(frame => frame).ToArray();
        while (!stop.IsCancellationRequested)
        {
            using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            try
            {
                socket.Bind(new IPEndPoint(from, 0));
                await socket.ConnectAsync(IPAddress.Loopback, service.Port, stop);
                await socket.SendAsync(Encoding.ASCII.GetBytes(
                    $"GET /ws HTTP/1.1\r\nHost: {service.Authority}\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\nSec-WebSocket-Version: 13\r\n\r\n"), stop);
                var draining = DrainAsync(socket, stop);
                while (!draining.IsCompleted)
                {
                    await socket.SendAsync(batch, stop);
                    Interlocked.Add(ref _sent, 1000);
                }

                Interlocked.Increment(ref _dropped);
            }
            catch (Exception exception) when (exception is SocketException or IOException)
            {
                Interlocked.Increment(ref _dropped);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            try
            {
                await Task.Delay(100, stop);
            }
            catch (OperationCanceledException)
            {
            }
        }
    }

    private async Task DrainAsync(Socket socket, CancellationToken stop)
    {
        var buffer = new byte[64 * 1024];
        try
        {
            int read;
            while ((read = await socket.ReceiveAsync(buffer, stop)) > 0)
            {
                Interlocked.Add(ref _answerBytes, read);
            }
        }
        catch (Exception exception) when (exception is SocketException or OperationCanceledException)
        {
        }
    }
}
