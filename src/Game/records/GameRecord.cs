namespace Oskerfell.Game.Records;

/// <summary>
/// Everything needed to bowl a game again: the rules it was bowled under, the seed of the lane's
/// chance, and what the player did on which step. The bowls are what the lane counted, kept to show
/// where a game played again first parts from the original; they prove nothing by themselves.
/// </summary>
/// <param name="Rules">The <see cref="LaneRules.Version"/> the game was bowled under.</param>
/// <param name="LaneSeed">Seed of the lane's own random draws (the pins' sway, skins and groans).</param>
/// <param name="Score">The score the game ended with: the last settled running total.</param>
/// <param name="Pace">How fast the lane's machine worked: 1, or the quick lane's pace.</param>
public sealed record GameRecord(int Rules, int LaneSeed, IReadOnlyList<RecordedInput> Inputs, IReadOnlyList<RecordedBowl> Bowls, int Score, float Pace = 1f)
{
    /// <summary>The version of the record's own layout (see <see cref="GameRecordFormat"/>).</summary>
    public const int FormatVersion = 1;
}
