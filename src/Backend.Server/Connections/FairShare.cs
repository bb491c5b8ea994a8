using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Oskerfell.Backend.Server.Connections;

/// <summary>
/// The service's total work, shared between networks when more is asked of it than it takes on
/// (Backend:ServiceRequestsPerSecond). Per-address allowances stop one address; a thousand
/// addresses each inside theirs can still ask for more than the service answers well, and every
/// answer then waits behind theirs. So each network (an IPv4 /24, an IPv6 /48) gets a fair share:
/// the level at which the networks asking less take all they ask and the rest split what is left.
/// Within a network over its share, each of its addresses may take an equal part of it; past that
/// a request is refused as busy (which pauses its connection). Networks asking less than the share
/// are never touched, so a player stays answered at rest pace while a crowd elsewhere is cut back.
/// Once the crowd is gone the share grows back over a second or two rather than at once, so a
/// crowd that pauses does not come back in full.
/// </summary>
internal sealed class FairShare : IDisposable
{
    // How far back a rate looks: about a second.
    private const double RateSeconds = 1;

    private static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(100);

    private readonly ConcurrentDictionary<string, RateMeter> _meters = new(StringComparer.Ordinal);
    private readonly double _capacity;
    private readonly TimeProvider _time;
    private readonly ITimer _timer;
    private double _share = double.PositiveInfinity;
    private volatile Dictionary<string, double>? _addressShares;

    /// <param name="capacity">Requests per second the service takes on from everyone together.</param>
    public FairShare(double capacity, TimeProvider time)
    {
        _capacity = capacity;
        _time = time;
        _timer = time.CreateTimer(_ => Share(), null, Interval, Interval);
    }

    /// <summary>Requests per second one network may take just now; infinite while everyone together asks for no more than the capacity.</summary>
    public double NetworkShare => Volatile.Read(ref _share);

    /// <summary>Counts a request of <paramref name="address"/> (a key of <see cref="AddressKey"/>); false when its network is over its share and the address over its part.</summary>
    public bool TryTake(string address)
    {
        var now = _time.GetTimestamp();
        var meter = _meters.GetOrAdd(address, static (key, time) => new RateMeter(NetworkOf(key), time), _time);
        var rate = meter.Add(now);
        var shares = _addressShares;
        return shares is null || !shares.TryGetValue(meter.Network, out var part) || rate <= part;
    }

    public void Dispose() => _timer.Dispose();

    /// <summary>The network an address key is counted in: the /24 of an IPv4 address, the /48 of an IPv6 /64.</summary>
    internal static string NetworkOf(string address)
    {
        if (!IPAddress.TryParse(address.EndsWith("/64", StringComparison.Ordinal) ? address[..^3] : address, out var parsed))
        {
            return address;
        }

        Span<byte> bytes = stackalloc byte[16];
        parsed.TryWriteBytes(bytes, out var length);
        var kept = parsed.AddressFamily == AddressFamily.InterNetwork ? 3 : 6;
        bytes[kept..length].Clear();
        return new IPAddress(bytes[..length]).ToString() + (kept == 3 ? "/24" : "/48");
    }

    // Water-filling: the level L at which the networks' rates, each cut to L, add up to the capacity.
    internal static double Level(IReadOnlyList<double> rates, double capacity)
    {
        var sorted = rates.Order().ToArray();
        var left = capacity;
        for (var i = 0; i < sorted.Length; i++)
        {
            var level = left / (sorted.Length - i);
            if (sorted[i] >= level)
            {
                return level;
            }

            left -= sorted[i];
        }

        return double.PositiveInfinity;
    }

    private void Share()
    {
        var now = _time.GetTimestamp();
        var networks = new Dictionary<string, (double Rate, int Addresses)>(StringComparer.Ordinal);
        foreach (var (address, meter) in _meters)
        {
            var rate = meter.RateAt(now);
            if (rate < 0.01)
            {
                // Gone quiet: forgotten, so a scan from many addresses leaves nothing behind.
                _meters.TryRemove(KeyValuePair.Create(address, meter));
                continue;
            }

            var (sum, count) = networks.GetValueOrDefault(meter.Network);
            networks[meter.Network] = (sum + rate, count + 1);
        }

        var target = Level([.. networks.Values.Select(network => network.Rate)], _capacity);
        // Cut at once, grown back by a twentieth each tenth of a second.
        var share = Math.Min(target, NetworkShare * 1.05 + 1);
        if (share > networks.Values.Select(network => network.Rate).DefaultIfEmpty().Max() * 2)
        {
            share = double.PositiveInfinity;
        }

        Volatile.Write(ref _share, share);
        _addressShares = double.IsPositiveInfinity(share) ? null : networks
            .Where(network => network.Value.Rate > share)
            .ToDictionary(network => network.Key, network => share / network.Value.Addresses, StringComparer.Ordinal);
    }

    /// <summary>Requests a second of one address, decaying exponentially over about <see cref="RateSeconds"/>.</summary>
    private sealed class RateMeter(string network, TimeProvider time)
    {
        private readonly object _gate = new();
        private double _rate;
        private long _last = time.GetTimestamp();

        public string Network { get; } = network;

        public double Add(long now)
        {
            lock (_gate)
            {
                _rate = Decayed(now) + (1 / RateSeconds);
                _last = now;
                return _rate;
            }
        }

        public double RateAt(long now)
        {
            lock (_gate)
            {
                return Decayed(now);
            }
        }

        private double Decayed(long now) => _rate * Math.Exp(-time.GetElapsedTime(_last, now).TotalSeconds / RateSeconds);
    }
}
