using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Oskerfell.Backend.Server.Ranks;
using StackExchange.Redis;

namespace Oskerfell.Backend.Server.Verification;

/// <summary>
/// A verifier process's work: take jobs from the stream as one consumer of the group, play each game
/// again, file the outcome, and only then acknowledge the job and answer the instance that waits. A
/// job whose verifier died is claimed again once it has been idle for <see cref="ClaimIdleAfter"/>;
/// one that has failed <see cref="MaxDeliveries"/> times goes to the dead-letter stream, kept.
/// </summary>
public sealed class StreamVerifierWorker : BackgroundService
{
    public static readonly TimeSpan ClaimIdleAfter = TimeSpan.FromSeconds(20);
    public const int MaxDeliveries = 3;

    private static readonly TimeSpan IdlePoll = TimeSpan.FromMilliseconds(50);

    private readonly RedisConnection _redis;
    private readonly SubmissionFiler _filer;
    private readonly BackendSettings _settings;
    private readonly ILogger _log;
    private readonly TimeProvider _time;

    public StreamVerifierWorker(RedisConnection redis, SubmissionFiler filer, BackendSettings settings, ILogger<StreamVerifierWorker> log, TimeProvider time)
    {
        _redis = redis;
        _filer = filer;
        _settings = settings;
        _log = log;
        _time = time;
    }

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        await VerificationStream.EnsureGroupAsync(_redis.Database, _redis.Prefix);
        var workers = Enumerable.Range(0, Math.Max(1, _settings.VerifierThreads))
            .Select(i => Task.Factory.StartNew(() => WorkAsync($"{Environment.MachineName}-{Environment.ProcessId}-{i}", stop), stop,
                TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap());
        _log.LogInformation("Verifying submitted games from {Stream} with {Workers} worker(s)", VerificationStream.JobsKey(_redis.Prefix), _settings.VerifierThreads);
        await Task.WhenAll(workers);
    }

    private async Task WorkAsync(string consumer, CancellationToken stop)
    {
        var key = VerificationStream.JobsKey(_redis.Prefix);
        while (!stop.IsCancellationRequested)
        {
            try
            {
                var db = _redis.Database;
                var claimed = await db.StreamAutoClaimAsync(key, VerificationStream.Group, consumer, (long)ClaimIdleAfter.TotalMilliseconds, "0-0", 1);
                var again = claimed.ClaimedEntries.Length > 0;
                var entry = again ? claimed.ClaimedEntries[0] : default;
                if (!again)
                {
                    var read = await db.StreamReadGroupAsync(key, VerificationStream.Group, consumer, ">", 1);
                    if (read.Length == 0)
                    {
                        await Task.Delay(IdlePoll, _time, stop);
                        continue;
                    }
                    entry = read[0];
                }
                await ProcessAsync(db, key, consumer, entry, again, stop);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception ex)
            {
                // The job stays pending and is claimed again once it has been idle long enough.
                _log.LogWarning(ex, "A verification job could not be finished; it will be tried again");
                await Task.Delay(TimeSpan.FromSeconds(1), _time, stop);
            }
        }
    }

    private async Task ProcessAsync(IDatabase db, string key, string consumer, StreamEntry entry, bool claimedAgain, CancellationToken stop)
    {
        var (id, job, answerTo) = VerificationStream.Read(entry);
        if (claimedAgain && await DeliveriesAsync(db, key, consumer, entry.Id) > MaxDeliveries)
        {
            await db.StreamAddAsync(VerificationStream.DeadLetterKey(_redis.Prefix), entry.Values);
            await FinishAsync(db, key, entry.Id, answerTo, VerificationStream.Answer(id, null));
            _log.LogError("A submission from player {Player} failed verification {Tries} times and went to the dead-letter stream", job.PlayerId, MaxDeliveries);
            return;
        }

        var verdict = await _filer.FiledBeforeAsync(job, stop);
        if (verdict is null)
        {
            _log.LogDebug("Playing a submitted game of player {Player} again", job.PlayerId);
            verdict = _filer.Play(job);
            _log.LogDebug("Played a submitted game of player {Player} again: {Reason}", job.PlayerId, verdict.Reason);
        }
        var outcome = await _filer.FileAsync(job, verdict, stop);
        await FinishAsync(db, key, entry.Id, answerTo, VerificationStream.Answer(id, outcome));
    }

    private static async Task FinishAsync(IDatabase db, string key, RedisValue entryId, RedisChannel answerTo, string answer)
    {
        await db.StreamAcknowledgeAsync(key, VerificationStream.Group, entryId);
        await db.StreamDeleteAsync(key, [entryId]);
        await db.PublishAsync(answerTo, answer);
    }

    private static async Task<long> DeliveriesAsync(IDatabase db, string key, string consumer, RedisValue entryId)
    {
        var pending = await db.StreamPendingMessagesAsync(key, VerificationStream.Group, 1, consumer, entryId, entryId);
        return pending.Length == 0 ? 0 : pending[0].DeliveryCount;
    }
}
