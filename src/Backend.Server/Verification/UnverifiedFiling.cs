using Oskerfell.Backend.Server.Storage;

namespace Oskerfell.Backend.Server.Verification;

/// <summary>With verification off, a submission is filed as claimed, record or not.</summary>
public sealed class UnverifiedFiling(IBackendStore store) : ISubmissionQueue
{
    public async Task<SubmissionOutcome> SubmitAsync(SubmissionJob job, CancellationToken cancel)
    {
        await store.SubmitScoreAsync(job.PlayerId, job.Boards, job.ClaimedScore, cancel);
        return new SubmissionOutcome(job.ClaimedScore, null);
    }
}
