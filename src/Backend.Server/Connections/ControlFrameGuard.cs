namespace Oskerfell.Backend.Server.Connections;

/// <summary>
/// The bytes a socket's peer sends, read as WebSocket frames on their way to the framework's
/// WebSocket, which answers every ping by itself and never shows its caller one. Each ping and
/// pong takes a token from a small bucket of its own; the frame that finds it empty ends the
/// connection (the reader sees the stream end), so a flood of them costs the service a handful
/// of pongs instead of one per frame.
/// </summary>
internal sealed class ControlFrameGuard : Stream
{
    private const byte PingOpcode = 0x9;
    private const byte PongOpcode = 0xA;

    private readonly Stream _inner;
    private readonly TokenBucket _allowance;
    private readonly Action _onFlood;

    // Where the reader stands in the frame being parsed.
    private State _state = State.First;
    private byte _opcode;
    private int _headerLeft;
    private ulong _length;
    private ulong _payloadLeft;
    private bool _masked;
    private bool _flooded;

    public ControlFrameGuard(Stream inner, TokenBucket allowance, Action onFlood)
    {
        _inner = inner;
        _allowance = allowance;
        _onFlood = onFlood;
    }

    private enum State
    {
        First,
        Second,
        ExtendedLength,
        Mask,
        Payload,
    }

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (_flooded)
        {
            return 0;
        }

        var read = await _inner.ReadAsync(buffer, cancellationToken);
        var floodAt = Scan(buffer.Span[..read]);
        if (floodAt < 0)
        {
            return read;
        }

        // The frames before the one past the allowance still go through; the stream ends there.
        _flooded = true;
        _onFlood();
        return floodAt;
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override int Read(byte[] buffer, int offset, int count) => ReadAsync(buffer, offset, count, CancellationToken.None).GetAwaiter().GetResult();

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) => _inner.WriteAsync(buffer, cancellationToken);

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) => _inner.WriteAsync(buffer, offset, count, cancellationToken);

    public override void Write(byte[] buffer, int offset, int count) => _inner.Write(buffer, offset, count);

    public override Task FlushAsync(CancellationToken cancellationToken) => _inner.FlushAsync(cancellationToken);

    public override void Flush() => _inner.Flush();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override ValueTask DisposeAsync() => _inner.DisposeAsync();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _inner.Dispose();
        }

        base.Dispose(disposing);
    }

    /// <summary>Follows the frames through the bytes; where the control frame that finds the allowance spent starts (0 when in an earlier read), or -1.</summary>
    private int Scan(ReadOnlySpan<byte> bytes)
    {
        var i = 0;
        var frameStart = 0;
        while (i < bytes.Length)
        {
            switch (_state)
            {
                case State.First:
                    frameStart = i;
                    _opcode = (byte)(bytes[i++] & 0x0F);
                    _state = State.Second;
                    break;
                case State.Second:
                    var second = bytes[i++];
                    _masked = (second & 0x80) != 0;
                    _length = (ulong)(second & 0x7F);
                    _headerLeft = _length switch { 126 => 2, 127 => 8, _ => 0 };
                    if (_headerLeft > 0)
                    {
                        _length = 0;
                        _state = State.ExtendedLength;
                    }
                    else if (!EndLength())
                    {
                        return frameStart;
                    }

                    break;
                case State.ExtendedLength:
                    _length = (_length << 8) | bytes[i++];
                    if (--_headerLeft == 0 && !EndLength())
                    {
                        return frameStart;
                    }

                    break;
                case State.Mask:
                    i++;
                    if (--_headerLeft == 0 && !StartPayload())
                    {
                        return frameStart;
                    }

                    break;
                default:
                    var skip = (int)Math.Min(_payloadLeft, (ulong)(bytes.Length - i));
                    i += skip;
                    _payloadLeft -= (ulong)skip;
                    if (_payloadLeft == 0)
                    {
                        _state = State.First;
                    }

                    break;
            }
        }

        return -1;
    }

    // Frames from a client are always masked; an unmasked one the framework refuses by itself.
    private bool EndLength()
    {
        _headerLeft = _masked ? 4 : 0;
        _state = State.Mask;
        return _masked || StartPayload();
    }

    private bool StartPayload()
    {
        if (_opcode is PingOpcode or PongOpcode && !_allowance.TryTake())
        {
            return false;
        }

        _payloadLeft = _length;
        _state = _length == 0 ? State.First : State.Payload;
        return true;
    }
}
