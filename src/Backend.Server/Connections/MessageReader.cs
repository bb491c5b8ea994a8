using System.Buffers;
using System.Net.WebSockets;

namespace Oskerfell.Backend.Server.Connections;

/// <summary>
/// Reads whole messages with a size cap. An oversized message is read to its end and thrown
/// away but for its first bytes, so the connection stays in step and usable.
/// </summary>
internal sealed class MessageReader
{
    // Enough for a request's envelope, which the game writes first.
    private const int BeginningBytes = 512;

    private readonly WebSocket _socket;
    private readonly int _maxBytes;
    private readonly byte[] _buffer = new byte[4096];

    public MessageReader(WebSocket socket, int maxBytes)
    {
        _socket = socket;
        _maxBytes = maxBytes;
    }

    /// <summary>The next message, if it comes within <paramref name="limit"/>; past that the read is cancelled, which aborts the socket.</summary>
    public async Task<IncomingMessage> ReadWithinAsync(TimeSpan limit, CancellationToken cancel)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(limit);
        return await ReadAsync(deadline.Token);
    }

    public async Task<IncomingMessage> ReadAsync(CancellationToken cancel)
    {
        var message = new ArrayBufferWriter<byte>();
        var tooLarge = false;
        byte[] beginning = [];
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
                beginning = message.WrittenCount > 0 ? message.WrittenSpan[..Math.Min(message.WrittenCount, BeginningBytes)].ToArray() : _buffer[..Math.Min(result.Count, BeginningBytes)];
                message.Clear();
            }

            if (!tooLarge)
            {
                message.Write(_buffer.AsSpan(0, result.Count));
            }

            if (result.EndOfMessage)
            {
                return tooLarge ? IncomingMessage.Oversized(beginning) : new IncomingMessage(message.WrittenSpan.ToArray(), false);
            }
        }
    }
}
