namespace Oskerfell.Backend.Server.Verification;

/// <summary>What playing a game record again came to.</summary>
/// <param name="RecordKey">The game's identity (a digest of what was bowled, not of what it claims), for filing it once; null when refused.</param>
/// <param name="Score">The score the game played again came to.</param>
/// <param name="Refusal">Why the record proves nothing, or null.</param>
/// <param name="Reason">Why, in words, for the log and for review.</param>
public sealed record GameVerdict(string? RecordKey, int Score, RecordRefusal? Refusal, string Reason)
{
    public static GameVerdict Played(string recordKey, int score) => new(recordKey, score, null, "played again");

    public static GameVerdict Refused(RecordRefusal refusal, string reason) => new(null, 0, refusal, reason);
}
