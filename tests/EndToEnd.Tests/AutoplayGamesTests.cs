using System.Text.Json;
using Oskerfell.Game.Scoring;
using Oskerfell.Tests.Shared;

namespace Oskerfell.EndToEnd.Tests;

[Collection(GameProcessesCollection.Name)]
public class AutoplayGamesTests
{
    private const int Games = 20;

    [Fact]
    public async Task Twenty_headless_games_per_seed_score_as_their_bowls_say_and_never_stall()
    {
        var seeds = new[] { 11, 23, 42 };
        var runs = await Task.WhenAll(seeds.Select(seed =>
            HeadlessRun.StartAsync("--headless", "--offline", "--autoplay", "--games", $"{Games}", "--seed", $"{seed}")));

        using var world = new TestWorld();
        for (var r = 0; r < runs.Length; r++)
        {
            var run = runs[r];
            Assert.True(run.ExitCode == 0, $"seed {seeds[r]} ended with {run.ExitCode}:\n{run.Log}");
            Assert.DoesNotContain("[Exception]", run.Log);
            Assert.DoesNotContain("[Error]", run.Log);
            Assert.Equal(Games, run.Lines.Length);
            var best = 0;
            for (var g = 0; g < Games; g++)
            {
                using var report = JsonDocument.Parse(run.Lines[g]);
                var game = report.RootElement;
                var bowls = game.GetProperty("bowls").EnumerateArray().Select(b => b.GetInt32()).ToArray();
                var frames = Replay(bowls);
                var where = $"seed {seeds[r]} game {g + 1}: {run.Lines[g]}";

                Assert.True(frames.Count == 10 && frames[9].CumulativeScore() is not null, $"unfinished game, {where}");
                Assert.Equal(frames.Select(Marks), game.GetProperty("marks").EnumerateArray().Select(m => string.Join(" ", m.EnumerateArray().Select(s => s.GetString()))));
                Assert.Equal(frames.Select(f => f.CumulativeScoreString()), game.GetProperty("totals").EnumerateArray().Select(t => t.GetString()));
                var score = frames[9].CumulativeScore()!.Value;
                Assert.Equal(score, game.GetProperty("score").GetInt32());
                best = Math.Max(best, score);
                Assert.Equal(best, game.GetProperty("highScore").GetInt32());
                // Every bowl but the last is followed by the ball coming back once the machine is done.
                Assert.True(bowls.Length - 1 == game.GetProperty("ballReturns").GetInt32(), $"a cycle did not give the ball back, {where}");
                Assert.InRange(game.GetProperty("gameSeconds").GetDouble(), 60, 600);
            }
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

    private static List<Frame> Replay(int[] bowls)
    {
        var keeper = new ScoreManager();
        foreach (var pins in bowls) keeper.PinFallThisBowl(pins);
        return keeper.Frames.ToList();
    }

    private static string Marks(Frame frame) =>
        string.Join(" ", frame.FrameNumber == Frame.LastFrameNumber
            ? new[] { frame.FirstBowlString(), frame.SecondBowlString(), frame.ThirdBowlString() }
            : new[] { frame.FirstBowlString(), frame.SecondBowlString() });
}
