/*
 * Checks that a board copy in an older layout is not served from Redis, and that it is replaced.
 * The test fills a store that pairs PostgreSQL with Redis, waits for the copy to complete, then
 * overwrites the copy's rows by hand through a Redis connection of its own. Reads through the
 * store must give the same board before and after the fresh copy. CopiedAsync drives the waiting
 * and is needed before each look at the raw keys.
 */
using Oskerfell.Backend.Server.Ranks;
using Oskerfell.Backend.Server.Storage;
using Oskerfell.Tests.Shared;
using StackExchange.Redis;

namespace Oskerfell.Backend.Tests.Storage;

/// <summary>Boards an earlier build of the service left in Redis.</summary>
public sealed class RedisBoardUpgradeTests
{
    private static readonly BoardPartition World = new("HIGH_SCORE", "");
    private static readonly CancellationToken None = CancellationToken.None;

    [ServerFact]
    public async Task A_board_copied_by_an_older_build_answers_from_postgres_until_it_is_copied_again()
    {
        await using var open = await OpenStore.CreateAsync("PostgresWithRedis");
        var store = open.Store;
        var ann = (await store.SignInDeviceAsync("device-ann", "GB", mayCreate: true, None))!.Id;
        var bert = (await store.SignInDeviceAsync("device-bert", "SE", mayCreate: true, None))!.Id;
        // The name holds the same bar that separates the fields of a stored row, so reading a row
        // must not cut the name at it.
        await store.SetDisplayNameAsync(ann, "Ann | the Bold", None);
        await store.SetDisplayNameAsync(bert, "Bert", None);
        await store.SubmitScoreAsync(ann, [World], 150, None);
        await store.SubmitScoreAsync(bert, [World], 200, None);
        (long, string, string, int)[] board = [(1, bert, "Bert", 200), (2, ann, "Ann | the Bold", 150)];

        await using var redis = await ConnectionMultiplexer.ConnectAsync(TestServers.RedisNodes);
        // Built from the store's own prefix, so the test touches the very keys the store uses.
        var keys = BoardKeys.For(open.RedisPrefix, World);
        var rows = keys.Rows;
        await CopiedAsync(store, redis.GetDatabase(), keys);

        // An older build kept no score in the detail, and marked its copies complete its own way.
        await redis.GetDatabase().HashSetAsync(rows, [new("", "1"), new(ann, "1700000000000|Ann | the Bold"), new(bert, "1700000000000|Bert")]);
        // The overwritten rows carry no score, so the right 200 and 150 here cannot have come from
        // them.
        Assert.Equal(board, Rows(await store.GetRowsFromRankAsync(World, 1, 10, None)));

        await CopiedAsync(store, redis.GetDatabase(), keys);
        // The fresh row begins with the score and a bar, which the hand-written one did not.
        Assert.StartsWith("150|", (string?)await redis.GetDatabase().HashGetAsync(rows, ann));
        Assert.Equal(board, Rows(await store.GetRowsFromRankAsync(World, 1, 10, None)));
        // The slice from 1 leaves just Ann's row, so a single-entry lookup must agree with the
        // page, rank 2 included.
        Assert.Equal(board[1..], Rows([(await store.GetEntryAsync(World, ann, None))!]));
    }

    /// <summary>Reads the board until its copy in Redis is complete.</summary>
    private static async Task CopiedAsync(IBackendStore store, IDatabase redis, BoardKeys keys)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!await keys.CompleteAsync(redis))
        {
            Assert.True(DateTime.UtcNow < deadline, "the board was not copied into Redis in time");
            // The rows are thrown away: the read is there to give the store occasion to make its
            // copy, and the loop condition then looks at Redis directly.
            await store.GetRowsFromRankAsync(World, 1, 1, None);
            await Task.Delay(50);
        }
    }

    private static (long, string, string, int)[] Rows(IEnumerable<LeaderboardEntry> rows) =>
        [.. rows.Select(e => (e.Rank, e.PlayerId, e.DisplayName, e.Score))];
}
