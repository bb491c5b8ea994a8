using System.Net;

namespace Oskerfell.Hostile.Bench;

/// <summary>
/// Attackers leave from addresses of their own in 127.0.0.0/8 (all loopback on Linux), so the
/// service counts them apart from the well-behaved client on 127.0.0.1, as it would count a
/// crowd of machines.
/// </summary>
internal sealed class LoopbackAddresses
{
    private readonly int _block;

    /// <param name="block">Second byte of the range, one per attack, so one attack's counts do not carry into the next.</param>
    public LoopbackAddresses(int block) => _block = block;

    public IPAddress this[int index] => new([127, (byte)_block, (byte)(1 + (index / 250)), (byte)(1 + (index % 250))]);
}
