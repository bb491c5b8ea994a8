using System.Text.Json.Nodes;
using Oskerfell.Backend.Client.Requests;

namespace Oskerfell.Game.Online;

/// <summary>
/// The "GET_RECORD" event: asks for the record of the game behind one ranked row, named by its
/// board's short code and the player id the row carries, to watch it.
/// </summary>
public sealed class LogEventRequest_GET_RECORD : LogEventRequest<LogEventRequest_GET_RECORD, LogEventResponse_GET_RECORD>
{
    public LogEventRequest_GET_RECORD()
    {
        SetEventKey("GET_RECORD");
    }

    public LogEventRequest_GET_RECORD Set_LEADERBOARD(string? value) => SetEventAttribute("LEADERBOARD", value);

    public LogEventRequest_GET_RECORD Set_PLAYER(string? value) => SetEventAttribute("PLAYER", value);

    protected override LogEventResponse_GET_RECORD BuildResponse(JsonObject response) => new(response);
}
