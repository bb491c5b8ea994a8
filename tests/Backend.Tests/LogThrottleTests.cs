using Oskerfell.Backend.Server.Connections;

namespace Oskerfell.Backend.Tests;

public sealed class LogThrottleTests
{
    [Fact]
    public void Lines_past_the_shared_budget_are_counted_and_the_count_is_written_when_its_minute_is_over()
    {
        var clock = new ManualClock();
        var captured = new CapturedLog();
        var service = new LogThrottle(captured.CreateLogger("service"), "Bad input", 3, clock);
        var connection = new LogThrottle(captured.CreateLogger("connection"), "Connection", 10, service);

        for (var i = 0; i < 5; i++) connection.Warn($"line {i}");
        clock.Advance(TimeSpan.FromSeconds(59));
        connection.Warn("line 5");
        clock.Advance(TimeSpan.FromSeconds(2));
        connection.Warn("line 6");

        Assert.Equal(
            ["Bad input: Connection: line 0", "Bad input: Connection: line 1", "Bad input: Connection: line 2",
                "Bad input: 3 more lines like these were not written", "Bad input: Connection: line 6"],
            captured.Lines.Select(line => line.Text));
    }
}
