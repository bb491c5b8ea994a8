namespace Oskerfell.Backend.Server.Verification;

/// <summary>Where a submission waits for its game to be played again and filed; answers with what became of it.</summary>
public interface ISubmissionQueue
{
    /// <exception cref="VerificationBusyException">Too many submissions are waiting already; the player may try again shortly.</exception>
    Task<SubmissionOutcome> SubmitAsync(SubmissionJob job, CancellationToken cancel);
}
