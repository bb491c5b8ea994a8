using Microsoft.Extensions.Logging.Abstractions;
using Oskerfell.Backend.Server;
using Oskerfell.Backend.Server.Ranks;
using Oskerfell.Backend.Server.Storage;
using Oskerfell.Tests.Shared;

namespace Oskerfell.Backend.Tests.Scale;

public sealed class BoardRebuilderTests
{
    [ServerFact]
    public async Task A_copy_that_fails_gives_up_its_lease_so_the_next_reader_can_copy_at_once()
    {
        var prefix = "lease-" + Guid.NewGuid().ToString("N");
        await using var redis = new RedisConnection(new RedisSettings { Configuration = TestServers.RedisNodes, KeyPrefix = prefix }, NullLogger<RedisConnection>.Instance, TimeProvider.System);
        // Nothing listens on port 1: the copy takes its lease, then cannot read the board.
        await using var unreachable = new PostgresBackendStore("Host=127.0.0.1;Port=1;Timeout=1", TimeProvider.System);
        await using var rebuilder = new BoardRebuilder(unreachable, redis, NullLogger.Instance);
        var board = new BoardPartition("HIGH_SCORE", "");

        rebuilder.Request(board);
        await Settle.UntilAsync(() => Task.FromResult(!rebuilder.Copying));

        Assert.False(await redis.Database.KeyExistsAsync(BoardKeys.For(prefix, board).Rebuilding));
    }
}
