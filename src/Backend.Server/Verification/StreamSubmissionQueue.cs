using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Oskerfell.Backend.Server.Ranks;
using StackExchange.Redis;

namespace Oskerfell.Backend.Server.Verification;

/// <summary>
/// An instance's side of verification with Redis: each submission becomes a job on the stream that
/// the verifier processes share, and the instance waits for the answer on a channel of its own. The
/// verifier files the outcome before it answers, so a job outlives the instance that queued it.
/// </summary>
public sealed class StreamSubmissionQueue : ISubmissionQueue, IAsyncDisposable
{
    /// <summary>Longest wait for a verdict before the player is told to try again (the job still runs and files).</summary>
    public static readonly TimeSpan AnswerWait = TimeSpan.FromSeconds(45);

    private readonly RedisConnection _redis;
    private readonly int _capacity;
    private readonly VerificationMetrics? _metrics;
    private readonly ILogger _log;
    private readonly TimeProvider _time;
    private readonly RedisChannel _answers;
    private readonly ConcurrentDictionary<string, TaskCompletionSource<SubmissionOutcome?>> _waiting = new();
    private readonly SemaphoreSlim _ready = new(1, 1);
    private bool _subscribed;
    private long _queued;

    public StreamSubmissionQueue(RedisConnection redis, int capacity, ILogger log, TimeProvider time, VerificationMetrics? metrics = null)
    {
        _time = time;
        _redis = redis;
        _capacity = Math.Max(1, capacity);
        _log = log;
        _metrics = metrics;
        _answers = VerificationStream.AnswerChannel(redis.Prefix, Guid.NewGuid().ToString("N"));
        metrics?.WatchQueue(() => Interlocked.Read(ref _queued));
    }

    public async Task<SubmissionOutcome> SubmitAsync(SubmissionJob job, CancellationToken cancel)
    {
        await EnsureSubscribedAsync();
        var db = _redis.Database;
        var key = VerificationStream.JobsKey(_redis.Prefix);
        // A verifier deletes each job it has answered, so the stream holds only those waiting or under way.
        var backlog = await db.StreamLengthAsync(key);
        Interlocked.Exchange(ref _queued, backlog);
        if (backlog >= _capacity) throw new VerificationBusyException($"{backlog} submissions are waiting to be played again");

        var id = Guid.NewGuid().ToString("N");
        var done = new TaskCompletionSource<SubmissionOutcome?>(TaskCreationOptions.RunContinuationsAsynchronously);
        _waiting[id] = done;
        var started = _time.GetTimestamp();
        try
        {
            await db.StreamAddAsync(key, VerificationStream.Fields(id, job, _answers));
            var outcome = await done.Task.WaitAsync(AnswerWait, _time, cancel);
            _metrics?.Waited(_time.GetElapsedTime(started));
            return outcome ?? throw new InvalidOperationException("the verifiers gave up on this submission after several tries");
        }
        catch (TimeoutException)
        {
            throw new VerificationBusyException("the submission is still waiting to be played again");
        }
        finally
        {
            _waiting.TryRemove(id, out _);
        }
    }

    private async Task EnsureSubscribedAsync()
    {
        if (_subscribed) return;
        await _ready.WaitAsync();
        try
        {
            if (_subscribed) return;
            await VerificationStream.EnsureGroupAsync(_redis.Database, _redis.Prefix);
            await _redis.Subscriber.SubscribeAsync(_answers, (_, message) =>
            {
                var (id, outcome) = VerificationStream.ReadAnswer(message!);
                if (_waiting.TryGetValue(id, out var done)) done.TrySetResult(outcome);
            });
            _subscribed = true;
        }
        finally
        {
            _ready.Release();
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_subscribed)
        {
            try
            {
                await _redis.Subscriber.UnsubscribeAsync(_answers);
            }
            catch (RedisException ex)
            {
                _log.LogDebug(ex, "Leaving the verification answers' channel failed");
            }
        }
        _ready.Dispose();
    }
}
