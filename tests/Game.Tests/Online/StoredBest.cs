using Oskerfell.Engine.Core;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Records;

namespace Oskerfell.Game.Tests.Online;

/// <summary>A game finished as the lane finishes one: its score stored, and beside a new best the record the final screen submits with it.</summary>
internal static class StoredBest
{
    public static void Finish(int score)
    {
        var before = PlayerPrefsManager.GetHighScore();
        PlayerPrefsManager.SetLastScore(score);
        // These services file scores as claimed: any record of the score will do.
        if (score > before) BestGameRecord.Save(GameHost.Current!, new GameRecord(LaneRules.Version, 1, [], [], score));
    }
}
