using System.Net.WebSockets;

namespace Oskerfell.Backend.Client.Transport;

/// <summary>
/// Keeps one authenticated WebSocket to the service open: connects, shakes hands, runs a session
/// until the connection drops, then waits (doubling up to a cap) and connects again, until stopped.
/// A connection the service closed for idleness is opened again only when there is something to
/// send; one closed because the service shuts down is opened again at once. Everything here runs
/// on pool threads.
/// </summary>
internal sealed class ReconnectingSocket : IAsyncDisposable
{
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(10);

    private readonly Uri _uri;
    private readonly BackendCredentials _credentials;
    private readonly TimeSpan _delayMin;
    private readonly TimeSpan _delayMax;
    private readonly int _maxIncomingBytes;
    private readonly Func<SocketSession, CancellationToken, Task> _runSession;
    private readonly Func<CancellationToken, Task>? _waitForDemand;
    private readonly Action? _refused;
    private readonly TimeProvider _time;
    private CancellationTokenSource? _stop;
    private Task? _loop;

    public ReconnectingSocket(
        Uri uri,
        BackendCredentials credentials,
        TimeProvider time,
        TimeSpan delayMin,
        TimeSpan delayMax,
        int maxIncomingBytes,
        Func<SocketSession, CancellationToken, Task> runSession,
        Func<CancellationToken, Task>? waitForDemand = null,
        Action? refused = null)
    {
        _waitForDemand = waitForDemand;
        _refused = refused;
        _uri = uri;
        _credentials = credentials;
        _time = time;
        _delayMin = delayMin;
        _delayMax = delayMax;
        _maxIncomingBytes = maxIncomingBytes;
        _runSession = runSession;
    }

    public void Start()
    {
        _stop = new CancellationTokenSource();
        var stop = _stop.Token;
        _loop = Task.Run(() => RunAsync(stop));
    }

    public async Task StopAsync()
    {
        if (_stop is null || _loop is null)
        {
            return;
        }

        await _stop.CancelAsync().ConfigureAwait(false);
        await _loop.ConfigureAwait(false);
        _stop.Dispose();
        _stop = null;
        _loop = null;
    }

    /// <summary>Stops the loop; a stopped socket may be started again, as <see cref="StopAsync"/> leaves it.</summary>
    public ValueTask DisposeAsync() => new(StopAsync());

    private async Task RunAsync(CancellationToken stop)
    {
        var delay = _delayMin;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                using var socket = new ClientWebSocket();
                socket.Options.KeepAliveInterval = TimeSpan.FromSeconds(15);
                using var session = new SocketSession(socket, _maxIncomingBytes);
                using (var opening = CancellationTokenSource.CreateLinkedTokenSource(stop))
                {
                    opening.CancelAfter(ConnectTimeout);
                    await socket.ConnectAsync(_uri, opening.Token).ConfigureAwait(false);
                    await Handshake.PerformAsync(session, _credentials, opening.Token).ConfigureAwait(false);
                }

                delay = _delayMin;
                await _runSession(session, stop).ConfigureAwait(false);
                await CloseQuietlyAsync(socket).ConfigureAwait(false);
                if (session.ClosedAsIdle && _waitForDemand is not null)
                {
                    await _waitForDemand(stop).ConfigureAwait(false);
                    continue;
                }

                // A service that shuts down says so: reconnect at once rather than after a pause.
                // Should the next attempt fail, the pauses start from the shortest again.
                if (session.ClosedForRestart)
                {
                    continue;
                }
            }
            catch (Exception failure)
            {
                // A refused connection, a dropped one or a failed handshake all end the same way:
                // wait and try again. The requests' own time-outs tell the caller, except that a
                // service refusing the credentials is worth telling at once: waiting will not help.
                if (stop.IsCancellationRequested)
                {
                    break;
                }

                if (failure is UnauthorizedAccessException)
                {
                    _refused?.Invoke();
                }
            }

            try
            {
                await Task.Delay(delay, _time, stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                break;
            }

            delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, _delayMax.Ticks));
        }
    }

    private static async Task CloseQuietlyAsync(ClientWebSocket socket)
    {
        // Closed by the service: answering its close ends the connection cleanly on both sides.
        if (socket.State is not (WebSocketState.Open or WebSocketState.CloseReceived))
        {
            return;
        }

        try
        {
            using var closing = new CancellationTokenSource(TimeSpan.FromSeconds(1));
            await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, closing.Token).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // The connection is being dropped anyway.
        }
    }
}
