using System.Text.Json;
using Oskerfell.Game.Scoring;

namespace Oskerfell.EndToEnd.Tests;

/// <summary>
/// Reads the report lines of one autoplay run against the rules: each game is finished, its marks,
/// totals and score are what its bowls give, the high score keeps the best so far, every bowl but
/// the last brings the ball back, and the game took a believable time. Shared by the whole-game
/// tests and the long soak in bench/Lane.Bench.
/// </summary>
public static class GameReportCheck
{
    /// <summary>What is wrong with the run's <paramref name="lines"/> (one a game, in order), or null when nothing is.</summary>
    public static string? Fault(IReadOnlyList<string> lines)
    {
        var best = 0;
        for (var g = 0; g < lines.Count; g++)
        {
            using var report = JsonDocument.Parse(lines[g]);
            var game = report.RootElement;
            var bowls = game.GetProperty("bowls").EnumerateArray().Select(b => b.GetInt32()).ToArray();
            var frames = Replay(bowls);
            var where = $"game {g + 1}: {lines[g]}";
            if (frames.Count != 10 || frames[9].CumulativeScore() is null) return $"unfinished game, {where}";
            if (!frames.Select(Marks).SequenceEqual(game.GetProperty("marks").EnumerateArray().Select(m => string.Join(" ", m.EnumerateArray().Select(s => s.GetString())))))
                return $"the marks are not the bowls', {where}";
            if (!frames.Select(f => f.CumulativeScoreString()).SequenceEqual(game.GetProperty("totals").EnumerateArray().Select(t => t.GetString())))
                return $"the totals are not the bowls', {where}";
            var score = frames[9].CumulativeScore()!.Value;
            if (score != game.GetProperty("score").GetInt32()) return $"the score is not {score}, {where}";
            best = Math.Max(best, score);
            if (best != game.GetProperty("highScore").GetInt32()) return $"the high score is not {best}, {where}";
            // Every bowl but the last is followed by the ball coming back once the machine is done.
            if (bowls.Length - 1 != game.GetProperty("ballReturns").GetInt32()) return $"a cycle did not give the ball back, {where}";
            var seconds = game.GetProperty("gameSeconds").GetDouble();
            if (seconds is < 60 or > 600) return $"{seconds} game seconds, {where}";
        }
        return null;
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
