using System.Buffers;
using System.Net.WebSockets;

namespace Oskerfell.Backend.Client.Transport;

/// <summary>One open WebSocket with whole-message send and a size-capped whole-message receive.</summary>
internal sealed class SocketSession
{
    // The service's close status for a connection that sent nothing for too long.
    private const WebSocketCloseStatus IdleCloseStatus = (WebSocketCloseStatus)4000;

    private readonly WebSocket _socket;
    private readonly int _maxIncomingBytes;
    private readonly SemaphoreSlim _sendLock = new(1, 1);
    private readonly byte[] _receiveBuffer = new byte[8 * 1024];

    public SocketSession(WebSocket socket, int maxIncomingBytes)
    {
        _socket = socket;
        _maxIncomingBytes = maxIncomingBytes;
    }

    /// <summary>True when the service closed this connection because it had been idle; nothing was wrong with it.</summary>
    public bool ClosedAsIdle => _socket.CloseStatus == IdleCloseStatus;

    public async Task SendAsync(ReadOnlyMemory<byte> message, CancellationToken cancel)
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

    /// <summary>The next whole text message, or null when the peer closed the connection.</summary>
    /// <exception cref="InvalidDataException">The message is larger than the cap.</exception>
    public async Task<byte[]?> ReceiveAsync(CancellationToken cancel)
    {
        var message = new ArrayBufferWriter<byte>();
        while (true)
        {
            var result = await _socket.ReceiveAsync(_receiveBuffer.AsMemory(), cancel).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                return null;
            }

            if (message.WrittenCount + result.Count > _maxIncomingBytes)
            {
                throw new InvalidDataException("The service sent a message larger than " + _maxIncomingBytes + " bytes.");
            }

            message.Write(_receiveBuffer.AsSpan(0, result.Count));
            if (result.EndOfMessage)
            {
                return message.WrittenSpan.ToArray();
            }
        }
    }
}
