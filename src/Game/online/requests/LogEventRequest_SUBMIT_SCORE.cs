using System.Text.Json.Nodes;
using Oskerfell.Backend.Client.Requests;
using Oskerfell.Backend.Client.Responses;

namespace Oskerfell.Game.Online;

/// <summary>The "SUBMIT_SCORE" event, with its attributes as the service's configuration declares them.</summary>
public sealed class LogEventRequest_SUBMIT_SCORE : LogEventRequest<LogEventRequest_SUBMIT_SCORE, LogEventResponse>
{
    public LogEventRequest_SUBMIT_SCORE()
    {
        SetEventKey("SUBMIT_SCORE");
    }

    public LogEventRequest_SUBMIT_SCORE Set_Score(long value) => SetEventAttribute("Score", value);

    public LogEventRequest_SUBMIT_SCORE Set_Country(string? value) => SetEventAttribute("Country", value);

    /// <summary>The game the score comes from, as its record's text: the service plays it again before it ranks the score.</summary>
    public LogEventRequest_SUBMIT_SCORE Set_Record(string? value) => SetEventAttribute("Record", value);

    protected override LogEventResponse BuildResponse(JsonObject response) => new(response);
}
