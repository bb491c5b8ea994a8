namespace Oskerfell.Backend.Server.Connections;

/// <summary>
/// A burst allowance refilled at a steady, fractional rate, with a token given back when a
/// request taken in advance goes unused (which the framework's rate limiters cannot do). One
/// sits in front of every message, so it is a few fields and no lease. Not thread-safe; callers
/// that share one lock around it.
/// </summary>
internal sealed class TokenBucket
{
    private readonly double _perSecond;
    private readonly double _burst;
    private readonly TimeProvider _time;
    private double _tokens;
    private long _last;

    public TokenBucket(double perSecond, double burst, TimeProvider time)
    {
        _perSecond = perSecond;
        _burst = Math.Max(1, burst);
        _time = time;
        _tokens = _burst;
        _last = time.GetTimestamp();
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
        var now = _time.GetTimestamp();
        _tokens = Math.Min(_burst, _tokens + _time.GetElapsedTime(_last, now).TotalSeconds * _perSecond);
        _last = now;
    }
}
