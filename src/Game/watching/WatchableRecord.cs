using Oskerfell.Game.Records;

namespace Oskerfell.Game.Watching;

/// <summary>
/// A record read to be watched: the game, or the language key of why it cannot be played here. A
/// record of other lane rules (or another layout) would fall differently on this lane, so it is
/// said so rather than played wrongly.
/// </summary>
public static class WatchableRecord
{
    public const string OtherRulesKey = "watch_other_rules";
    public const string UnplayableKey = "watch_unplayable";

    public static (GameRecord? Record, string? ProblemKey, string? Detail) Read(ReadOnlySpan<byte> utf8)
    {
        try
        {
            var record = GameRecordFormat.Read(utf8);
            return LaunchLimits.FirstImpossible(record) is { } impossible ? (null, UnplayableKey, impossible) : (record, null, null);
        }
        catch (GameRecordException ex)
        {
            return (null, ex.Fault == RecordFault.UnknownVersion ? OtherRulesKey : UnplayableKey, ex.Message);
        }
    }

    public static (GameRecord? Record, string? ProblemKey, string? Detail) Read(string text) => Read(System.Text.Encoding.UTF8.GetBytes(text));
}
