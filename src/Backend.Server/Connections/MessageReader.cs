using System.Buffers;
using System.Net.WebSockets;

namespace Oskerfell.Backend.Server.Connections;

/// <summary>
/// Reads whole messages with a size cap. An oversized message is read to its end and thrown
/// away without being kept, so the connection stays in step and usable.
/// </summary>
internal sealed class MessageReader
{
    private readonly WebSocket _socket;
    private readonly int _maxBytes;
    private readonly byte[] _buffer = new byte[4096];

    public MessageReader(WebSocket socket, int maxBytes)
    {
        _socket = socket;
        _maxBytes = maxBytes;
    }

    public async Task<IncomingMessage> ReadAsync(CancellationToken cancel)
    {
        var message = new ArrayBufferWriter<byte>();
        var tooLarge = false;
        while (true)
        {
            var result = await _socket.ReceiveAsync(_buffer.AsMemory(), cancel);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                return IncomingMessage.Close;
            }

            if (!tooLarge && message.WrittenCount + result.Count > _maxBytes)
            {
                tooLarge = true;
                message.Clear();
            }

            if (!tooLarge)
            {
                message.Write(_buffer.AsSpan(0, result.Count));
            }

            if (result.EndOfMessage)
            {
                return tooLarge ? IncomingMessage.Oversized : new IncomingMessage(message.WrittenSpan.ToArray(), false);
            }
        }
    }
}
