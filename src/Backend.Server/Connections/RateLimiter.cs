using System.Diagnostics;

namespace Oskerfell.Backend.Server.Connections;

/// <summary>A token bucket for one connection: a burst allowance refilled at a steady rate.</summary>
internal sealed class RateLimiter
{
    private readonly double _perSecond;
    private readonly double _burst;
    private double _tokens;
    private long _last;

    public RateLimiter(double perSecond, int burst)
    {
        _perSecond = perSecond;
        _burst = burst;
        _tokens = burst;
        _last = Stopwatch.GetTimestamp();
    }

    public bool TryTake()
    {
        var now = Stopwatch.GetTimestamp();
        _tokens = Math.Min(_burst, _tokens + Stopwatch.GetElapsedTime(_last, now).TotalSeconds * _perSecond);
        _last = now;
        if (_tokens < 1)
        {
            return false;
        }

        _tokens -= 1;
        return true;
    }
}
