using System.Text.Json.Nodes;
using Oskerfell.Backend.Client.Requests;
using Oskerfell.Backend.Client.Responses;

namespace Oskerfell.Game.Online;

/// <summary>The "NO_PUSH" event logged against a challenge, with its attributes as the service's configuration declares them.</summary>
public sealed class LogChallengeEventRequest_NO_PUSH : LogChallengeEventRequest<LogChallengeEventRequest_NO_PUSH, LogChallengeEventResponse>
{
    public LogChallengeEventRequest_NO_PUSH()
    {
        SetEventKey("NO_PUSH");
    }

    public LogChallengeEventRequest_NO_PUSH Set_REGID(string? value) => SetEventAttribute("REGID", value);

    protected override LogChallengeEventResponse BuildResponse(JsonObject response) => new(response);
}
