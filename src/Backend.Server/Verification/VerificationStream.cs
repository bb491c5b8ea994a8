using System.Globalization;
using Oskerfell.Backend.Server.Storage;
using StackExchange.Redis;

namespace Oskerfell.Backend.Server.Verification;

/// <summary>
/// Submissions as jobs on a Redis stream, read by the verifiers' consumer group, and the verdicts
/// that go back to the instance holding the player's connection. A job names the channel its answer
/// goes to; an answer is "job id|score|refusal code" (empty when ranked, "FAILED" when the job could
/// not be played at all).
/// </summary>
public static class VerificationStream
{
    public const string Group = "verifiers";

    /// <summary>The answer's code for a job given up on after too many tries.</summary>
    public const string Failed = "FAILED";

    private const char BoardSeparator = '\u001E';
    private const char PartitionSeparator = '\u001F';

    // One hash tag for both streams: a cluster keeps them on one node, so a job moves to the
    // dead-letter stream and is acknowledged in one place.
    public static string JobsKey(string prefix) => $"{prefix}:{{verify}}:jobs";

    public static string DeadLetterKey(string prefix) => $"{prefix}:{{verify}}:dead";

    public static RedisChannel AnswerChannel(string prefix, string instance) => RedisChannel.Literal($"{prefix}:verify:done:{instance}");

    public static NameValueEntry[] Fields(string id, SubmissionJob job, RedisChannel answerTo) =>
    [
        new("id", id),
        new("player", job.PlayerId),
        new("claimed", job.ClaimedScore),
        new("record", job.Record is null ? RedisValue.EmptyString : (RedisValue)job.Record),
        new("hasRecord", job.Record is null ? 0 : 1),
        new("boards", string.Join(BoardSeparator, job.Boards.Select(b => b.Board + PartitionSeparator + b.Partition))),
        new("answer", answerTo.ToString()),
    ];

    public static (string Id, SubmissionJob Job, RedisChannel AnswerTo) Read(StreamEntry entry)
    {
        var boards = ((string?)entry["boards"] ?? "").Split(BoardSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(b => b.Split(PartitionSeparator))
            .Select(parts => new BoardPartition(parts[0], parts.Length > 1 ? parts[1] : ""))
            .ToArray();
        var job = new SubmissionJob((string)entry["player"]!, (int)entry["claimed"], (int)entry["hasRecord"] == 1 ? (byte[])entry["record"]! : null, boards);
        return ((string)entry["id"]!, job, RedisChannel.Literal((string)entry["answer"]!));
    }

    public static string Answer(string id, SubmissionOutcome? outcome) =>
        outcome is null
            ? $"{id}|0|{Failed}"
            : string.Create(CultureInfo.InvariantCulture, $"{id}|{outcome.Score}|{(outcome.Refusal is { } r ? RefusalCodes.Of(r) : "")}");

    /// <summary>The job id and the outcome (null for a job given up on) of an answer.</summary>
    public static (string Id, SubmissionOutcome? Outcome) ReadAnswer(string answer)
    {
        var parts = answer.Split('|');
        if (parts[2] == Failed) return (parts[0], null);
        var score = int.Parse(parts[1], CultureInfo.InvariantCulture);
        return (parts[0], new SubmissionOutcome(score, parts[2].Length == 0 ? null : RefusalCodes.Parse(parts[2])));
    }

    /// <summary>Makes the stream and the verifiers' group unless they are there.</summary>
    public static async Task EnsureGroupAsync(IDatabase redis, string prefix)
    {
        try
        {
            await redis.StreamCreateConsumerGroupAsync(JobsKey(prefix), Group, StreamPosition.Beginning, createStream: true);
        }
        catch (RedisServerException ex) when (ex.Message.StartsWith("BUSYGROUP", StringComparison.Ordinal))
        {
            // Another instance or verifier made it first.
        }
    }
}
