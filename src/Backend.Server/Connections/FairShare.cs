using System.Collections.Concurrent;
using System.Diagnostics;

namespace Oskerfell.Backend.Server.Connections;

/// <summary>
/// The service's whole capacity, shared out between addresses when it runs short. Per-address
/// allowances stop one address; a thousand addresses each inside theirs can still ask for more
/// than the service can answer, and then every answer waits in the same queue. So the service
/// watches how late its own queued work starts: while it is late, the share any one address may
/// take shrinks, and the addresses asking more than the share are refused as busy (which pauses
/// them), heaviest first by construction, while those asking less are never touched, nor is
/// any address asking no more than one connection may sustain: that is a player, not the cause.
/// When the work is on time again, the share grows back.
/// </summary>
internal sealed class FairShare : IDisposable
{
    // How far back an address's rate looks: about a second.
    private const double RateSeconds = 1;

    private static readonly TimeSpan ProbeInterval = TimeSpan.FromMilliseconds(20);
    private static readonly TimeSpan AdjustInterval = TimeSpan.FromMilliseconds(100);

    private readonly ConcurrentDictionary<string, RateMeter> _rates = new(StringComparer.Ordinal);
    private readonly double _fullShare;
    private readonly double _leastShare;
    private readonly double _lateMilliseconds;
    private readonly Thread _probe;
    private readonly CancellationTokenSource _stopping = new();
    private double _share;
    // How late the most punctual probe of the current window started, in milliseconds.
    private double _punctual = double.PositiveInfinity;

    /// <param name="fullShare">Requests per second an address may make when there is room (its own allowance): a share grown back to it is no share at all.</param>
    /// <param name="leastShare">Requests per second the share never goes below (one connection's sustained allowance).</param>
    /// <param name="lateMilliseconds">How late queued work may start before the service counts as short of room.</param>
    public FairShare(double fullShare, double leastShare, double lateMilliseconds)
    {
        _fullShare = fullShare;
        _leastShare = Math.Min(leastShare, fullShare);
        _share = double.PositiveInfinity;
        _lateMilliseconds = lateMilliseconds;
        _probe = new Thread(Probe) { IsBackground = true, Name = "Fair share probe" };
        _probe.Start();
    }

    /// <summary>Requests a second one address may make just now; infinite while there is room (each address's own allowance then holds alone).</summary>
    public double Share => Volatile.Read(ref _share);

    /// <summary>Counts a request of <paramref name="address"/>; false when the address is over its share while the service is short of room.</summary>
    public bool TryTake(string address)
    {
        var now = Stopwatch.GetTimestamp();
        var meter = _rates.GetOrAdd(address, static _ => new RateMeter());
        var rate = meter.Add(now);
        return rate <= Share;
    }

    public void Dispose()
    {
        _stopping.Cancel();
        _probe.Join();
        _stopping.Dispose();
    }

    // A thread of its own, so that the probe itself is never late for the reason it measures. A
    // window counts as late only when even its most punctual probe started late: a pause for the
    // collector or a burst of start-up work delays one probe, a backlog delays them all.
    private void Probe()
    {
        var lastAdjust = Stopwatch.GetTimestamp();
        while (!_stopping.Token.WaitHandle.WaitOne(ProbeInterval))
        {
            var queued = Stopwatch.GetTimestamp();
            ThreadPool.UnsafeQueueUserWorkItem(
                static state => state.Self.NoteLateness(Stopwatch.GetElapsedTime(state.Queued).TotalMilliseconds), (Self: this, Queued: queued), preferLocal: false);
            if (Stopwatch.GetElapsedTime(lastAdjust) >= AdjustInterval)
            {
                Adjust(Interlocked.Exchange(ref _punctual, double.PositiveInfinity));
                lastAdjust = Stopwatch.GetTimestamp();
                ForgetQuietAddresses();
            }
        }
    }

    private void NoteLateness(double milliseconds)
    {
        var seen = Volatile.Read(ref _punctual);
        while (milliseconds < seen)
        {
            var was = Interlocked.CompareExchange(ref _punctual, milliseconds, seen);
            if (was == seen)
            {
                return;
            }

            seen = was;
        }
    }

    // Cut by a quarter while work starts late; given back a request a second each tenth of a
    // second while it is on time, so a passing spike costs the heavy addresses a moment only.
    private void Adjust(double lateMilliseconds)
    {
        var share = Share;
        // A window whose probes have not run yet is the latest of all.
        if (lateMilliseconds > _lateMilliseconds)
        {
            share = Math.Max(_leastShare, Math.Min(share, HeaviestRate()) * 0.75);
        }
        else if (lateMilliseconds < _lateMilliseconds / 2)
        {
            share = share + 1 >= _fullShare ? double.PositiveInfinity : share + 1;
        }

        Volatile.Write(ref _share, share);
    }

    private double HeaviestRate()
    {
        var now = Stopwatch.GetTimestamp();
        var heaviest = 1.0;
        foreach (var meter in _rates.Values)
        {
            heaviest = Math.Max(heaviest, meter.RateAt(now));
        }

        return heaviest;
    }

    private void ForgetQuietAddresses()
    {
        var now = Stopwatch.GetTimestamp();
        foreach (var (address, meter) in _rates)
        {
            if (meter.RateAt(now) < 0.01)
            {
                _rates.TryRemove(KeyValuePair.Create(address, meter));
            }
        }
    }

    /// <summary>Requests a second, decaying exponentially over about <see cref="RateSeconds"/>.</summary>
    private sealed class RateMeter
    {
        private double _rate;
        private long _last = Stopwatch.GetTimestamp();

        public double Add(long now)
        {
            lock (this)
            {
                _rate = Decayed(now) + (1 / RateSeconds);
                _last = now;
                return _rate;
            }
        }

        public double RateAt(long now)
        {
            lock (this)
            {
                return Decayed(now);
            }
        }

        private double Decayed(long now) => _rate * Math.Exp(-Stopwatch.GetElapsedTime(_last, now).TotalSeconds / RateSeconds);
    }
}
