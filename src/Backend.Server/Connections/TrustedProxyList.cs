using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.HttpOverrides;
using IPNetwork = System.Net.IPNetwork;

namespace Oskerfell.Backend.Server.Connections;

/// <summary>
/// The peers allowed to say whose connection they carry (Backend:TrustedProxies): single
/// addresses and networks. Any other peer's X-Forwarded-For is ignored, so a client cannot pick
/// the address its limits are counted under.
/// </summary>
internal sealed class TrustedProxyList
{
    private readonly IPAddress[] _addresses;
    private readonly IPNetwork[] _networks;

    private TrustedProxyList(IPAddress[] addresses, IPNetwork[] networks)
    {
        _addresses = addresses;
        _networks = networks;
    }

    public bool IsEmpty => _addresses.Length == 0 && _networks.Length == 0;

    /// <summary>Reads "10.0.0.5", "2001:db8::1" and "10.0.0.0/24" entries; throws naming the first one that is neither.</summary>
    public static TrustedProxyList Parse(IEnumerable<string> entries)
    {
        var addresses = new List<IPAddress>();
        var networks = new List<IPNetwork>();
        foreach (var entry in entries.Select(e => e.Trim()).Where(e => e.Length > 0))
        {
            if (entry.Contains('/') && IPNetwork.TryParse(entry, out var network))
            {
                networks.Add(network);
            }
            else if (!entry.Contains('/') && IPAddress.TryParse(entry, out var address))
            {
                addresses.Add(Canonical(address));
            }
            else
            {
                throw new InvalidOperationException($"Backend:TrustedProxies holds \"{entry}\", which is neither an address nor a network such as 10.0.0.0/24.");
            }
        }

        return new TrustedProxyList([.. addresses], [.. networks]);
    }

    public bool Contains(IPAddress? peer)
    {
        if (peer is null)
        {
            return false;
        }

        peer = Canonical(peer);
        return _addresses.Contains(peer) || _networks.Any(network => network.Contains(peer));
    }

    /// <summary>Forwarded headers taken from these peers alone (the framework trusts loopback by default, which is dropped), the nearest hop only.</summary>
    public ForwardedHeadersOptions ForwardedHeaders()
    {
        var options = new ForwardedHeadersOptions { ForwardedHeaders = Microsoft.AspNetCore.HttpOverrides.ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
        options.KnownProxies.Clear();
        options.KnownIPNetworks.Clear();
        foreach (var address in _addresses)
        {
            options.KnownProxies.Add(address);
        }

        foreach (var network in _networks)
        {
            options.KnownIPNetworks.Add(network);
        }

        return options;
    }

    private static IPAddress Canonical(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
}
