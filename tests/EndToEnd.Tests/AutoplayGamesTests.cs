namespace Oskerfell.EndToEnd.Tests;

[Collection(GameProcessesCollection.Name)]
public class AutoplayGamesTests
{
    // A few games a seed; the hundreds-of-games soak is bench/Lane.Bench's `soak`, with the same checks.
    private const int Games = 3;

    [Fact]
    public async Task Headless_games_per_seed_score_as_their_bowls_say_and_never_stall()
    {
        var seeds = new[] { 11, 23, 42 };
        var runs = await Task.WhenAll(seeds.Select(seed =>
            HeadlessRun.StartAsync("--headless", "--offline", "--autoplay", "--games", $"{Games}", "--seed", $"{seed}")));

        for (var r = 0; r < runs.Length; r++)
        {
            var run = runs[r];
            Assert.True(run.ExitCode == 0, $"seed {seeds[r]} ended with {run.ExitCode}:\n{run.Log}");
            Assert.DoesNotContain("[Exception]", run.Log);
            Assert.DoesNotContain("[Error]", run.Log);
            Assert.Equal(Games, run.Lines.Length);
            var fault = GameReportCheck.Fault(run.Lines);
            Assert.True(fault is null, $"seed {seeds[r]} {fault}");
        }
    }

    // Offline, so the lines hold nothing that depends on how fast the network answers.
    [Fact]
    public async Task The_same_seed_plays_the_same_games()
    {
        var runs = await Task.WhenAll(Enumerable.Range(0, 2).Select(_ =>
            HeadlessRun.StartAsync("--headless", "--offline", "--autoplay", "--games", "2", "--seed", "5")));

        Assert.All(runs, r => Assert.Equal(0, r.ExitCode));
        Assert.Equal(2, runs[0].Lines.Length);
        Assert.Equal(runs[0].Lines, runs[1].Lines);
    }
}
