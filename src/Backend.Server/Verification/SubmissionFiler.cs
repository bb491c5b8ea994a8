using Microsoft.Extensions.Logging;
using Oskerfell.Backend.Server.Connections;
using Oskerfell.Backend.Server.Storage;

namespace Oskerfell.Backend.Server.Verification;

/// <summary>
/// Plays a submission's game again and files what it scores: on the player's boards when the game
/// is what the submission claims and nobody else filed it before; otherwise kept for review with its
/// refusal and logged (a line a refusal, within the log's budget). Runs wherever the game is played
/// again, so a job is finished only once its result is stored.
/// </summary>
public sealed class SubmissionFiler
{
    private const int RefusalLogLinesPerMinute = 60;

    private readonly IBackendStore _store;
    private readonly IGameVerifier _verifier;
    private readonly LogThrottle _refusals;
    private readonly TimeProvider _time;
    private readonly VerificationMetrics? _metrics;

    public SubmissionFiler(IBackendStore store, IGameVerifier verifier, ILogger log, TimeProvider time, VerificationMetrics? metrics = null)
    {
        _store = store;
        _verifier = verifier;
        // A crowd of forgeries writes a bounded log; every refusal is kept in the store all the same.
        _refusals = new LogThrottle(log, "Refused submissions", RefusalLogLinesPerMinute, time);
        _time = time;
        _metrics = metrics;
    }

    /// <summary>
    /// The game this player filed before, as it was filed: the game submits its best after every game,
    /// and a game already played again is not played again. Null for a game not filed by this player.
    /// </summary>
    public async Task<GameVerdict?> FiledBeforeAsync(SubmissionJob job, CancellationToken cancel)
    {
        if (job.Record is null || _verifier.KeyOf(job.Record) is not { } key) return null;
        return await _store.FindFiledRecordAsync(key, cancel) is { } filed && filed.PlayerId == job.PlayerId
            ? GameVerdict.Played(key, filed.Score)
            : null;
    }

    /// <summary>The game played again; the heavy part, on the caller's thread.</summary>
    public GameVerdict Play(SubmissionJob job) =>
        job.Record is null ? GameVerdict.Refused(RecordRefusal.Missing, "the submission carried no game record") : _verifier.Play(job.Record);

    /// <summary>Files the outcome of <paramref name="verdict"/> for <paramref name="job"/>.</summary>
    public async Task<SubmissionOutcome> FileAsync(SubmissionJob job, GameVerdict verdict, CancellationToken cancel)
    {
        if (verdict.Refusal is null && verdict.Score != job.ClaimedScore)
            verdict = GameVerdict.Refused(RecordRefusal.ScoreMismatch, $"played again the game scores {verdict.Score}, the submission claims {job.ClaimedScore}");
        if (verdict.Refusal is null)
        {
            var holder = await _store.ClaimRecordAsync(verdict.RecordKey!, job.PlayerId, verdict.Score, job.Record!, cancel);
            if (holder != job.PlayerId) verdict = GameVerdict.Refused(RecordRefusal.FiledByAnother, $"this game was filed before by player {holder}");
        }

        if (verdict.Refusal is { } refusal)
        {
            await _store.KeepRefusedAsync(
                new RefusedSubmission(job.PlayerId, RefusalCodes.Of(refusal), verdict.Reason, job.ClaimedScore, job.Record, _time.GetUtcNow()), cancel);
            _refusals.Warn($"A score of {job.ClaimedScore} from player {job.PlayerId} was not ranked ({RefusalCodes.Of(refusal)}): {verdict.Reason}");
            _metrics?.Counted(refusal);
            return new SubmissionOutcome(0, refusal);
        }

        // The same player filing the same game again (a retry, or the best submitted after each
        // game) files it again: a retry after a claim whose filing was cut short loses nothing.
        await _store.SubmitScoreAsync(job.PlayerId, job.Boards, verdict.Score, cancel);
        _metrics?.Counted(null);
        return new SubmissionOutcome(verdict.Score, null);
    }
}
