using System.Text.Json.Nodes;
using Oskerfell.Backend.Client.Requests;
using Oskerfell.Backend.Client.Responses;

namespace Oskerfell.Game.Online;

/// <summary>The "FCM_TEST" event logged against a challenge, with its attributes as the service's configuration declares them.</summary>
public sealed class LogChallengeEventRequest_FCM_TEST : LogChallengeEventRequest<LogChallengeEventRequest_FCM_TEST, LogChallengeEventResponse>
{
    public LogChallengeEventRequest_FCM_TEST()
    {
        SetEventKey("FCM_TEST");
    }

    public LogChallengeEventRequest_FCM_TEST Set_PLAYERID(string? value) => SetEventAttribute("PLAYERID", value);

    public LogChallengeEventRequest_FCM_TEST Set_TITLE(string? value) => SetEventAttribute("TITLE", value);

    public LogChallengeEventRequest_FCM_TEST Set_BODY(string? value) => SetEventAttribute("BODY", value);

    protected override LogChallengeEventResponse BuildResponse(JsonObject response) => new(response);
}
