using Oskerfell.Backend.Server.Connections;

namespace Oskerfell.Backend.Tests;

public sealed class TokenBucketTests
{
    [Theory]
    // per second, burst, seconds that pass after the burst is spent, tokens to be had then
    [InlineData(20, 40, 0.0, 0)]
    [InlineData(20, 40, 0.5, 10)]
    [InlineData(20, 40, 60.0, 40)]
    // An hourly allowance (new accounts, new push tokens): one comes back every three minutes.
    [InlineData(20.0 / 3600, 20, 179.0, 0)]
    [InlineData(20.0 / 3600, 20, 181.0, 1)]
    [InlineData(20.0 / 3600, 20, 7200.0, 20)]
    public void A_spent_bucket_refills_at_its_rate_up_to_its_burst(double perSecond, double burst, double seconds, int expected)
    {
        var clock = new ManualClock();
        var bucket = new TokenBucket(perSecond, burst, clock);
        Assert.Equal((int)burst, TakeAll(bucket));

        clock.Advance(TimeSpan.FromSeconds(seconds));
        Assert.Equal(expected, TakeAll(bucket));
    }

    [Fact]
    public void A_refund_returns_a_token_but_never_lifts_the_bucket_past_its_burst()
    {
        var clock = new ManualClock();
        var bucket = new TokenBucket(1, 3, clock);
        bucket.Refund();
        Assert.True(bucket.IsFull);
        Assert.Equal(3, TakeAll(bucket));

        bucket.Refund();
        Assert.False(bucket.IsFull);
        Assert.Equal(1, TakeAll(bucket));
        clock.Advance(TimeSpan.FromSeconds(3));
        Assert.True(bucket.IsFull);
    }

    private static int TakeAll(TokenBucket bucket)
    {
        var taken = 0;
        while (bucket.TryTake())
        {
            taken++;
        }

        return taken;
    }
}
