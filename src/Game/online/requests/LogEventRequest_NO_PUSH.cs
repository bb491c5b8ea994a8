using System.Text.Json.Nodes;
using Oskerfell.Backend.Client.Requests;
using Oskerfell.Backend.Client.Responses;

namespace Oskerfell.Game.Online;

/// <summary>The "NO_PUSH" event, with its attributes as the service's configuration declares them.</summary>
public sealed class LogEventRequest_NO_PUSH : LogEventRequest<LogEventRequest_NO_PUSH, LogEventResponse>
{
    public LogEventRequest_NO_PUSH()
    {
        SetEventKey("NO_PUSH");
    }

    public LogEventRequest_NO_PUSH Set_REGID(string? value) => SetEventAttribute("REGID", value);

    protected override LogEventResponse BuildResponse(JsonObject response) => new(response);
}
