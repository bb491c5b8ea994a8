using Oskerfell.Backend.Server.Connections;

namespace Oskerfell.Backend.Tests;

/// <summary>The count of pings and pongs read through a client's frames, whatever the lengths and wherever the reads cut them.</summary>
public sealed class ControlFrameGuardTests
{
    private static readonly byte[][] Frames =
    [
        Frame(0x1, 200),      // text, 16-bit length
        Frame(0x9, 0),        // ping
        Frame(0x2, 70_000),   // binary, 64-bit length
        Frame(0xA, 3),        // pong with a payload
        Frame(0x0, 5),        // continuation
        Frame(0x9, 0),        // ping
        Frame(0x9, 125),      // ping, the longest short length
    ];

    [Theory]
    [InlineData(4, 1)]
    [InlineData(4, 7)]
    [InlineData(4, 4096)]
    [InlineData(3, 1)]
    [InlineData(3, 7)]
    [InlineData(3, 4096)]
    public async Task Every_frame_before_the_control_frame_past_the_allowance_goes_through_and_the_stream_ends_there(int allowance, int readSize)
    {
        var flooded = false;
        var guard = new ControlFrameGuard(new MemoryStream([.. Frames.SelectMany(frame => frame)]), new TokenBucket(0.0001, allowance, TimeProvider.System), () => flooded = true);

        var delivered = 0;
        var buffer = new byte[readSize];
        int read;
        while ((read = await guard.ReadAsync(buffer)) > 0)
        {
            delivered += read;
        }

        // Four control frames: an allowance of three ends the stream where the last one starts, or
        // within its six-byte header when the reads cut that before its mask is complete.
        Assert.Equal(allowance < 4, flooded);
        var lastStarts = Frames[..^1].Sum(frame => frame.Length);
        if (flooded)
        {
            Assert.InRange(delivered, lastStarts, lastStarts + 5);
        }
        else
        {
            Assert.Equal(Frames.Sum(frame => frame.Length), delivered);
        }
    }

    /// <summary>A client's frame: final, masked, with a payload of <paramref name="length"/> bytes.</summary>
    private static byte[] Frame(byte opcode, int length)
    {
        var header = new List<byte> { (byte)(0x80 | opcode) };
        if (length < 126)
        {
            header.Add((byte)(0x80 | length));
        }
        else if (length <= ushort.MaxValue)
        {
            header.AddRange([0x80 | 126, (byte)(length >> 8), (byte)length]);
        }
        else
        {
            header.Add(0x80 | 127);
            header.AddRange(Enumerable.Range(0, 8).Select(i => (byte)((long)length >> (56 - (8 * i)))));
        }

        header.AddRange([9, 8, 7, 6]);
        return [.. header, .. Enumerable.Repeat((byte)0x55, length)];
    }
}
