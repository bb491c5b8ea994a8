using System.Net;
using System.Net.Sockets;

namespace Oskerfell.Backend.Server.Connections;

/// <summary>The key a client's allowances are counted under: its IPv4 address, or the /64 network of an IPv6 one.</summary>
internal static class AddressKey
{
    public static string Of(IPAddress? address)
    {
        if (address is null)
        {
            return "unknown";
        }

        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }

        if (address.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return address.ToString();
        }

        // One IPv6 host usually holds a whole /64, so counting single addresses would count nothing.
        Span<byte> bytes = stackalloc byte[16];
        address.TryWriteBytes(bytes, out _);
        bytes[8..].Clear();
        return new IPAddress(bytes).ToString() + "/64";
    }
}
