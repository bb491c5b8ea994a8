using System.Text.Json.Nodes;
using Oskerfell.Backend.Client.Responses;

namespace Oskerfell.Backend.Client.Requests;

/// <summary>Base for typed event requests inside a challenge ("LogChallengeEventRequest").</summary>
public abstract class LogChallengeEventRequest<TSelf, TResponse> : EventRequest<TSelf, TResponse>
    where TSelf : LogChallengeEventRequest<TSelf, TResponse>
    where TResponse : BackendResponse
{
    public const string OperationName = "LogChallengeEventRequest";

    protected LogChallengeEventRequest()
        : base(OperationName)
    {
    }

    public TSelf SetChallengeInstanceId(string challengeInstanceId) => SetString("challengeInstanceId", challengeInstanceId);
}

/// <summary>A custom event logged against a challenge.</summary>
public sealed class LogChallengeEventRequest : LogChallengeEventRequest<LogChallengeEventRequest, LogChallengeEventResponse>
{
    protected override LogChallengeEventResponse BuildResponse(JsonObject response) => new(response);
}
