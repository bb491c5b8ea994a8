namespace Oskerfell.Backend.Server.Verification;

/// <summary>What became of a submission: the score ranked, or why nothing was.</summary>
public sealed record SubmissionOutcome(int Score, RecordRefusal? Refusal)
{
    public bool Ranked => Refusal is null;
}
