using System.Text.Json.Nodes;
using Oskerfell.Backend.Client.Responses;

namespace Oskerfell.Backend.Client.Requests;

/// <summary>Base for the game's own typed event requests ("LogEventRequest").</summary>
public abstract class LogEventRequest<TSelf, TResponse> : EventRequest<TSelf, TResponse>
    where TSelf : LogEventRequest<TSelf, TResponse>
    where TResponse : BackendResponse
{
    public const string OperationName = "LogEventRequest";

    protected LogEventRequest()
        : base(OperationName)
    {
    }
}

/// <summary>A custom event given its key and attributes one by one, for example "SUBMIT_SCORE" with its "Score".</summary>
public sealed class LogEventRequest : LogEventRequest<LogEventRequest, LogEventResponse>
{
    protected override LogEventResponse BuildResponse(JsonObject response) => new(response);
}
