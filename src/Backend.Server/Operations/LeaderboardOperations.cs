using System.Globalization;
using System.Text.Json.Nodes;
using Oskerfell.Backend.Server.Leaderboards;
using Oskerfell.Backend.Server.Storage;

namespace Oskerfell.Backend.Server.Operations;

/// <summary>
/// Leaderboard pages, around-me pages and the player's own rows. Pages from anywhere on the board
/// (up to 100 rows at any offset) are the costly reads and take turns through the page gate; the
/// game's own small around-me page does not wait behind them.
/// </summary>
internal sealed class LeaderboardOperations
{
    private const int MaxEdgeRows = 20;

    private static readonly Task<IReadOnlyList<LeaderboardEntry>> NoRows = Task.FromResult<IReadOnlyList<LeaderboardEntry>>([]);

    private readonly IBackendStore _store;
    private readonly PageReadGate _pages;

    public LeaderboardOperations(IBackendStore store, PageReadGate pages)
    {
        _store = store;
        _pages = pages;
    }

    public async Task<JsonObject> LeaderboardDataAsync(ConnectionState connection, JsonObject request, CancellationToken cancel)
    {
        var (shortCode, board) = ReadBoard(connection, request);
        var count = (int)(RequestFields.OptionalInteger(request, "entryCount", 1, 100) ?? 10);
        var offset = RequestFields.OptionalInteger(request, "offset", 0, 1_000_000) ?? 0;
        if (RequestFields.OptionalString(request, "challengeInstanceId", 64) is not null)
        {
            throw new RequestError("challengeInstanceId", ErrorCodes.Invalid);
        }

        var edges = ReadEdges(request);
        using var turn = await _pages.EnterAsync(connection.Address, cancel);
        var data = board is { } b ? _store.GetRowsFromRankAsync(b, offset + 1, count, cancel) : NoRows;
        return await PageAsync(shortCode, board, data, edges, cancel);
    }

    public async Task<JsonObject> AroundMeAsync(ConnectionState connection, JsonObject request, CancellationToken cancel)
    {
        var (shortCode, board) = ReadBoard(connection, request);
        var count = (int)(RequestFields.OptionalInteger(request, "entryCount", 1, 50) ?? 5);
        var edges = ReadEdges(request);
        if (board is { } b && edges.First > 0)
        {
            // The final screen's request: its page and the leader, read together.
            var (around, top) = await _store.GetAroundAndTopAsync(b, connection.PlayerId!, count, edges.First, cancel);
            return await PageAsync(shortCode, board, Task.FromResult(around), edges, cancel, top);
        }

        var data = board is { } c ? _store.GetAroundAsync(c, connection.PlayerId!, count, cancel) : NoRows;
        return await PageAsync(shortCode, board, data, edges, cancel);
    }

    public async Task<JsonObject> LeaderboardEntriesAsync(ConnectionState connection, JsonObject request, CancellationToken cancel)
    {
        var shortCodes = RequestFields.OptionalStringList(request, "leaderboards", 10, 64)
            ?? throw new RequestError("leaderboards", ErrorCodes.Required);
        var player = RequestFields.OptionalString(request, "player", 64);
        if (player is not null && player != connection.PlayerId)
        {
            throw new RequestError("player", ErrorCodes.NotPermitted);
        }

        var boards = new List<(string ShortCode, BoardPartition? Board)>();
        foreach (var shortCode in shortCodes)
        {
            if (!LeaderboardNames.TryResolve(shortCode, connection.Country, out var board))
            {
                throw new RequestError("leaderboards", ErrorCodes.Unknown);
            }

            boards.Add((shortCode, board));
        }

        // The boards are asked all at once: with ranks in Redis each lives on its own node.
        var entries = await Task.WhenAll(boards.Select(item =>
            item.Board is { } b ? _store.GetEntryAsync(b, connection.PlayerId!, cancel) : Task.FromResult<LeaderboardEntry?>(null)));
        var answer = new JsonObject();
        for (var i = 0; i < boards.Count; i++)
        {
            if (entries[i] is { } entry)
            {
                answer[boards[i].ShortCode] = Row(entry, boards[i].Board!.Value);
            }
        }

        return answer;
    }

    private static (string ShortCode, BoardPartition? Board) ReadBoard(ConnectionState connection, JsonObject request)
    {
        var shortCode = RequestFields.RequiredString(request, "leaderboardShortCode", 64);
        if (!LeaderboardNames.TryResolve(shortCode, connection.Country, out var board))
        {
            throw new RequestError("leaderboardShortCode", ErrorCodes.Unknown);
        }

        // The game keeps no friends or teams; a filtered page would silently be the whole board.
        if (RequestFields.OptionalBoolean(request, "social") == true)
        {
            throw new RequestError("social", ErrorCodes.NotSupported);
        }

        foreach (var key in (string[])["friendIds", "teamIds", "teamTypes"])
        {
            if (RequestFields.OptionalStringList(request, key, 100, 64) is { Count: > 0 })
            {
                throw new RequestError(key, ErrorCodes.NotSupported);
            }
        }

        return (shortCode, board);
    }

    private static (int First, int Last) ReadEdges(JsonObject request) => (
        (int)(RequestFields.OptionalInteger(request, "includeFirst", 0, MaxEdgeRows) ?? 0),
        (int)(RequestFields.OptionalInteger(request, "includeLast", 0, MaxEdgeRows) ?? 0));

    /// <summary>The page's answer; the page and its edge rows are asked for together.</summary>
    private async Task<JsonObject> PageAsync(string shortCode, BoardPartition? board, Task<IReadOnlyList<LeaderboardEntry>> data, (int First, int Last) edges, CancellationToken cancel, IReadOnlyList<LeaderboardEntry>? firstRead = null)
    {
        var first = firstRead is not null ? Task.FromResult(firstRead)
            : edges.First == 0 ? null
            : board is { } top ? _store.GetRowsFromRankAsync(top, 1, edges.First, cancel) : NoRows;
        var last = edges.Last > 0 && board is { } bottom ? _store.GetLastAsync(bottom, edges.Last, cancel) : null;
        var answer = new JsonObject
        {
            ["leaderboardShortCode"] = shortCode,
            ["data"] = Rows(await data, board),
        };
        if (first is not null)
        {
            answer["first"] = Rows(await first, board);
        }

        if (edges.Last > 0)
        {
            answer["last"] = Rows(await (last ?? NoRows), board);
        }

        return answer;
    }

    private static JsonArray Rows(IReadOnlyList<LeaderboardEntry> entries, BoardPartition? board)
    {
        var rows = new JsonArray();
        foreach (var entry in entries)
        {
            rows.Add(Row(entry, board!.Value));
        }

        return rows;
    }

    private static JsonObject Row(LeaderboardEntry entry, BoardPartition board)
    {
        var row = new JsonObject
        {
            ["rank"] = entry.Rank,
            ["userId"] = entry.PlayerId,
            ["userName"] = entry.DisplayName,
            ["Score"] = entry.Score,
            ["when"] = entry.AchievedAt.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture),
        };
        if (board.Board == LeaderboardNames.Country)
        {
            row["Country"] = board.Partition;
        }

        return row;
    }
}
