using System.Diagnostics;

namespace Oskerfell.Backend.Server.Connections;

/// <summary>A token bucket: a burst allowance refilled at a steady rate. Not thread-safe; callers that share one lock around it.</summary>
internal sealed class RateLimiter
{
    private readonly double _perSecond;
    private readonly double _burst;
    private double _tokens;
    private long _last;

    public RateLimiter(double perSecond, double burst)
    {
        _perSecond = perSecond;
        _burst = Math.Max(1, burst);
        _tokens = _burst;
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>True when the bucket has refilled completely, so forgetting it changes nothing.</summary>
    public bool IsFull
    {
        get
        {
            Refill();
            return _tokens >= _burst;
        }
    }

    public bool TryTake()
    {
        Refill();
        if (_tokens < 1)
        {
            return false;
        }

        _tokens -= 1;
        return true;
    }

    /// <summary>Gives back one token taken in advance and not used.</summary>
    public void Refund() => _tokens = Math.Min(_burst, _tokens + 1);

    private void Refill()
    {
        var now = Stopwatch.GetTimestamp();
        _tokens = Math.Min(_burst, _tokens + Stopwatch.GetElapsedTime(_last, now).TotalSeconds * _perSecond);
        _last = now;
    }
}
