using System.Text.Json.Nodes;

namespace Oskerfell.Backend.Client.Responses;

/// <summary>Answer to a logged event; the event's script may put values in "scriptData".</summary>
public sealed class LogEventResponse : BackendResponse
{
    public LogEventResponse(JsonObject json)
        : base(json)
    {
    }
}
