using System.Text;
using System.Text.Json.Nodes;
using Oskerfell.Backend.Server.Connections;
using Oskerfell.Backend.Server.Leaderboards;
using Oskerfell.Backend.Server.Storage;

namespace Oskerfell.Backend.Server.Operations;

/// <summary>
/// The "GET_RECORD" event: the record of the game behind a ranked row, for players to watch. A row
/// is named by its board and the player id the board's rows carry; the answer is the record alone,
/// as it was filed, with nothing of the device or the account behind it. Fetches are paced per
/// address at about the rate a person can watch games, so the service is no bulk download of records.
/// </summary>
internal sealed class RecordOperations
{
    public const string EventKey = "GET_RECORD";
    public const string BoardField = "LEADERBOARD";
    public const string PlayerField = "PLAYER";

    /// <summary>The field every refusal of a fetch names.</summary>
    public const string RecordField = "Record";

    private readonly IBackendStore _store;
    private readonly IAddressLimits _addresses;

    public RecordOperations(IBackendStore store, IAddressLimits addresses)
    {
        _store = store;
        _addresses = addresses;
    }

    public async Task<JsonObject> GetRecordAsync(ConnectionState connection, JsonObject request, CancellationToken cancel)
    {
        var shortCode = RequestFields.RequiredString(request, BoardField, 64);
        var playerId = RequestFields.RequiredString(request, PlayerField, 64);
        if (!LeaderboardNames.TryResolve(shortCode, connection.Country, out var board))
        {
            throw new RequestError(BoardField, ErrorCodes.Unknown);
        }

        // Spent before the look-up, so asking after rows that have no game costs the same as watching one.
        if (!await _addresses.TryTakeAsync(connection.Address, AddressBudget.RecordFetches, cancel))
        {
            throw new RequestError(RecordField, ErrorCodes.RateLimited);
        }

        if (board is not { } ranked || await _store.GetEntryAsync(ranked, playerId, cancel) is not { } entry)
        {
            throw new RequestError(RecordField, ErrorCodes.NotRanked);
        }

        var record = await _store.FindFirstRecordAsync(playerId, entry.Score, cancel)
            ?? throw new RequestError(RecordField, ErrorCodes.NoRecord);
        return new JsonObject { ["scriptData"] = new JsonObject { ["record"] = Encoding.UTF8.GetString(record) } };
    }
}
