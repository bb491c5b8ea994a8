using Oskerfell.Game.Scoring;

namespace Oskerfell.Game.Records;

/// <summary>What a game played again from its record came to.</summary>
/// <param name="Game">The game as the lane counted it: its frames and the score it files.</param>
/// <param name="Bowls">Every bowl the lane counted, with the world's fingerprint then.</param>
/// <param name="Finished">True when the game reached its end or the record's leave.</param>
/// <param name="Steps">Fixed steps the lane ran.</param>
/// <param name="BallReturns">How often the ball came back for another bowl.</param>
public sealed record ReplayResult(GameResult Game, IReadOnlyList<RecordedBowl> Bowls, bool Finished, long Steps, int BallReturns)
{
    /// <summary>The first bowl at which the replay parts from <paramref name="record"/>'s own bowls (1-based), or 0 when they agree.</summary>
    public int FirstDifferentBowl(GameRecord record)
    {
        var count = Math.Max(Bowls.Count, record.Bowls.Count);
        for (var i = 0; i < count; i++)
            if (i >= Bowls.Count || i >= record.Bowls.Count || Bowls[i] != record.Bowls[i]) return i + 1;
        return 0;
    }
}
