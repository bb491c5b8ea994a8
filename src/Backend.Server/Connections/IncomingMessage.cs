namespace Oskerfell.Backend.Server.Connections;

/// <summary>
/// One message read from a socket: its bytes; or that it was too large, with its first bytes
/// kept so its request id can still be found; or that the peer closed.
/// </summary>
internal readonly record struct IncomingMessage(byte[]? Bytes, bool TooLarge)
{
    public bool Closed => Bytes is null && !TooLarge;

    public static IncomingMessage Close => new(null, false);

    public static IncomingMessage Oversized(byte[] beginning) => new(beginning, true);
}
