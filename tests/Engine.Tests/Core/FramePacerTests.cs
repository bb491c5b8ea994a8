using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Tests.Core;

public class FramePacerTests
{
    private const float Step = 1f / 60;

    [Theory]
    // Display rate in Hz, jitter of each frame's timestamp in milliseconds, playback rate, steps per second expected.
    [InlineData(60, 1.5, 1, 60)]
    [InlineData(30, 1.0, 1, 60)]
    [InlineData(144, 0.5, 1, 60)]
    [InlineData(75, 0.0, 1, 60)]
    [InlineData(60, 1.5, 4, 240)]
    [InlineData(30, 1.0, 2, 120)]
    [InlineData(144, 0.5, 4, 240)]
    public void Any_display_rate_gets_the_game_frames_of_real_time_at_any_playback_rate(double hertz, double jitterMs, int rate, int perSecond)
    {
        var pacer = new FramePacer(Step);
        var random = new Random(1);
        var steps = 0;
        var uneven = 0;
        var shownAt = 0.0;
        for (var frame = 1; frame <= hertz * 10; frame++)
        {
            // Frames come at the display's beat, each seen a little early or late.
            var now = frame / hertz + (random.NextDouble() * 2 - 1) * jitterMs / 1000;
            var taken = pacer.StepsFor(now - shownAt, rate);
            shownAt = now;
            steps += taken;
            if (hertz == 60 && taken != rate) uneven++;
        }
        Assert.InRange(steps, perSecond * 10 - 1, perSecond * 10 + 1);
        Assert.Equal(0, uneven);
    }

    [Fact]
    public void A_stall_is_not_made_up_for_in_a_burst()
    {
        var pacer = new FramePacer(Step, maxStepsPerFrame: 6);
        Assert.Equal(6, pacer.StepsFor(2.0));
        Assert.Equal(1, pacer.StepsFor(Step));
        Assert.Equal(0, pacer.StepsFor(double.NaN));
        Assert.Equal(0, pacer.StepsFor(-1));
        // Watched four times faster, a stall still pays out at most four times the cap.
        Assert.Equal(24, pacer.StepsFor(2.0, rate: 4));
    }
}
