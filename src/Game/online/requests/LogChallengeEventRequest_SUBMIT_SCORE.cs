using System.Text.Json.Nodes;
using Oskerfell.Backend.Client.Requests;
using Oskerfell.Backend.Client.Responses;

namespace Oskerfell.Game.Online;

/// <summary>The "SUBMIT_SCORE" event logged against a challenge, with its attributes as the service's configuration declares them.</summary>
public sealed class LogChallengeEventRequest_SUBMIT_SCORE : LogChallengeEventRequest<LogChallengeEventRequest_SUBMIT_SCORE, LogChallengeEventResponse>
{
    public LogChallengeEventRequest_SUBMIT_SCORE()
    {
        SetEventKey("SUBMIT_SCORE");
    }

    public LogChallengeEventRequest_SUBMIT_SCORE Set_Score(long value) => SetEventAttribute("Score", value);

    public LogChallengeEventRequest_SUBMIT_SCORE Set_Country(string? value) => SetEventAttribute("Country", value);

    protected override LogChallengeEventResponse BuildResponse(JsonObject response) => new(response);
}
