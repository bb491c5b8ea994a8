using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Oskerfell.Hostile.Bench;

/// <summary>
/// Sockets that send half an HTTP request and then nothing, each opened again as soon as the
/// service lets it go (or, with <c>reopenSeconds</c>, that long after it opened, just inside the
/// service's header time-out), so <c>count</c> of them are kept waiting for as long as the attack lasts.
/// </summary>
internal sealed class HalfOpenAttack(int count, int perAddress, int block, double? reopenSeconds = null) : IAttack
{
    private static readonly byte[] HalfHeader = Encoding.ASCII.GetBytes("GET /health HTTP/1.1\r\nHost: bowl\r\nX-Slow: ");
    private readonly LoopbackAddresses _addresses = new(block);
    private Task[] _slots = [];
    private int _held;
    private int _peak;
    private long _dropped;

    public string Name => reopenSeconds is null ? $"{count:N0} half-open" : $"{count:N0} half-open, {count / perAddress} addr";

    public string Outcome => $"{Volatile.Read(ref _peak):N0} held at once at most, {Interlocked.Read(ref _dropped):N0} dropped by the service";

    public async Task StartAsync(Uri service, CancellationToken stop)
    {
        _slots = [.. Enumerable.Range(0, count).Select(i => HoldAsync(_addresses[i / perAddress], service.Port, stop))];
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (Volatile.Read(ref _held) < count * 9 / 10 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(100, CancellationToken.None);
        }
    }

    public Task StoppedAsync() => Task.WhenAll(_slots);

    private async Task HoldAsync(IPAddress from, int port, CancellationToken stop)
    {
        var buffer = new byte[256];
        while (!stop.IsCancellationRequested)
        {
            using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            var holding = false;
            var letGo = false;
            try
            {
                socket.Bind(new IPEndPoint(from, 0));
                await socket.ConnectAsync(IPAddress.Loopback, port, stop);
                await socket.SendAsync(HalfHeader, stop);
                holding = true;
                var held = Interlocked.Increment(ref _held);
                if (held > Volatile.Read(ref _peak))
                {
                    Volatile.Write(ref _peak, held);
                }

                using var reopen = CancellationTokenSource.CreateLinkedTokenSource(stop);
                if (reopenSeconds is { } seconds)
                {
                    reopen.CancelAfter(TimeSpan.FromSeconds(seconds));
                }

                try
                {
                    while (await socket.ReceiveAsync(buffer, reopen.Token) > 0)
                    {
                    }
                }
                catch (OperationCanceledException) when (!stop.IsCancellationRequested)
                {
                    // Let go by the attacker itself, to open it again at once.
                    letGo = true;
                }
            }
            catch (Exception exception) when (exception is SocketException or OperationCanceledException)
            {
            }

            if (holding)
            {
                Interlocked.Decrement(ref _held);
                if (!stop.IsCancellationRequested && !letGo)
                {
                    Interlocked.Increment(ref _dropped);
                }
            }

            try
            {
                await Task.Delay(20, stop);
            }
            catch (OperationCanceledException)
            {
            }
        }
    }
}
