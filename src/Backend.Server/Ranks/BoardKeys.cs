using Oskerfell.Backend.Server.Storage;
using StackExchange.Redis;

namespace Oskerfell.Backend.Server.Ranks;

/// <summary>
/// The Redis keys of one board. All carry the board's hash tag, so a Cluster keeps a board's keys
/// on one node (its scripts may touch them together) while different boards spread over the nodes.
/// </summary>
internal readonly record struct BoardKeys(RedisKey Ranks, RedisKey Rows, RedisKey Rebuilding)
{
    /// <summary>The keys every read script takes, in its order; made once, since each rank read sends them (the client does not change them).</summary>
    public RedisKey[] RanksAndRows { get; private init; } = [];

    public static BoardKeys For(string prefix, BoardPartition board)
    {
        var tag = "{" + prefix + ":" + board.Board + ":" + board.Partition + "}";
        RedisKey ranks = tag + ":ranks";
        RedisKey rows = tag + ":rows";
        return new BoardKeys(ranks, rows, tag + ":rebuilding") { RanksAndRows = [ranks, rows] };
    }

    /// <summary>Whether the board in Redis holds every row, in the form this build reads.</summary>
    public async Task<bool> CompleteAsync(IDatabase redis) => await redis.HashGetAsync(Rows, "") == RankScripts.Complete;
}
