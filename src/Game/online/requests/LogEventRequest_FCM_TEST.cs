using System.Text.Json.Nodes;
using Oskerfell.Backend.Client.Requests;
using Oskerfell.Backend.Client.Responses;

namespace Oskerfell.Game.Online;

/// <summary>The "FCM_TEST" event, with its attributes as the service's configuration declares them.</summary>
public sealed class LogEventRequest_FCM_TEST : LogEventRequest<LogEventRequest_FCM_TEST, LogEventResponse>
{
    public LogEventRequest_FCM_TEST()
    {
        SetEventKey("FCM_TEST");
    }

    public LogEventRequest_FCM_TEST Set_PLAYERID(string? value) => SetEventAttribute("PLAYERID", value);

    public LogEventRequest_FCM_TEST Set_TITLE(string? value) => SetEventAttribute("TITLE", value);

    public LogEventRequest_FCM_TEST Set_BODY(string? value) => SetEventAttribute("BODY", value);

    protected override LogEventResponse BuildResponse(JsonObject response) => new(response);
}
