using System.Net.WebSockets;

namespace Oskerfell.Backend.Client.Transport;

/// <summary>One open WebSocket with whole-message send and a size-capped whole-message receive.</summary>
internal sealed class SocketSession : IDisposable
{
    // The service's close status for a connection that sent nothing for too long.
    private const WebSocketCloseStatus IdleCloseStatus = (WebSocketCloseStatus)4000;

    // The service's close status when it shuts down ("service restart").
    private const WebSocketCloseStatus RestartCloseStatus = (WebSocketCloseStatus)1012;

    private readonly WebSocket _socket;
    private readonly int _maxIncomingBytes;
    private readonly SemaphoreSlim _sendLock = new(1, 1);
    private byte[] _receiveBuffer = new byte[8 * 1024];

    public SocketSession(WebSocket socket, int maxIncomingBytes)
    {
        _socket = socket;
        _maxIncomingBytes = maxIncomingBytes;
    }

    /// <summary>True when the service closed this connection because it had been idle; nothing was wrong with it.</summary>
    public bool ClosedAsIdle => _socket.CloseStatus == IdleCloseStatus;

    /// <summary>
    /// True when the service closed this connection because it is shutting down, after answering
    /// everything it had read: another instance (or the same one, restarted) takes the next connection.
    /// </summary>
    public bool ClosedForRestart => _socket.CloseStatus == RestartCloseStatus;

    /// <summary>Sends one whole message; completes at once when the socket takes it without waiting.</summary>
    public ValueTask SendAsync(ReadOnlyMemory<byte> message, CancellationToken cancel)
    {
        if (!_sendLock.Wait(0))
        {
            return SendAfterLockAsync(message, cancel);
        }

        ValueTask write;
        try
        {
            write = _socket.SendAsync(message, WebSocketMessageType.Text, endOfMessage: true, cancel);
        }
        catch (Exception)
        {
            _sendLock.Release();
            throw;
        }

        if (!write.IsCompleted)
        {
            return ReleaseAfterAsync(write);
        }

        try
        {
            write.GetAwaiter().GetResult();
        }
        finally
        {
            _sendLock.Release();
        }

        return ValueTask.CompletedTask;
    }

    private async ValueTask SendAfterLockAsync(ReadOnlyMemory<byte> message, CancellationToken cancel)
    {
        await _sendLock.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            await _socket.SendAsync(message, WebSocketMessageType.Text, endOfMessage: true, cancel).ConfigureAwait(false);
        }
        finally
        {
            _sendLock.Release();
        }
    }

    private async ValueTask ReleaseAfterAsync(ValueTask write)
    {
        try
        {
            await write.ConfigureAwait(false);
        }
        finally
        {
            _sendLock.Release();
        }
    }

    /// <summary>
    /// The next whole text message, or null when the peer closed the connection. The bytes stay
    /// valid until the next receive: they are the session's own buffer, read once and not copied.
    /// </summary>
    /// <exception cref="InvalidDataException">The message is larger than the cap.</exception>
    public async ValueTask<ReadOnlyMemory<byte>?> ReceiveAsync(CancellationToken cancel)
    {
        var length = 0;
        while (true)
        {
            if (length == _receiveBuffer.Length)
            {
                // One byte past the cap, so a message over it is seen before it is taken.
                Array.Resize(ref _receiveBuffer, (int)Math.Min(2L * length, _maxIncomingBytes + 1L));
            }

            var result = await _socket.ReceiveAsync(_receiveBuffer.AsMemory(length), cancel).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                return null;
            }

            length += result.Count;
            if (length > _maxIncomingBytes)
            {
                throw new InvalidDataException("The service sent a message larger than " + _maxIncomingBytes + " bytes.");
            }

            if (result.EndOfMessage)
            {
                return _receiveBuffer.AsMemory(0, length);
            }
        }
    }

    /// <summary>Ends the session's lock; the socket belongs to whoever opened it.</summary>
    public void Dispose() => _sendLock.Dispose();
}
