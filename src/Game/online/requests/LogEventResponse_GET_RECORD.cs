using System.Text.Json.Nodes;
using Oskerfell.Backend.Client.Responses;

namespace Oskerfell.Game.Online;

/// <summary>The answer to "GET_RECORD": the game's record as it was filed, or why there is none to watch.</summary>
public sealed class LogEventResponse_GET_RECORD : BackendResponse
{
    /// <summary>The field the service names in the error of a fetch it refused.</summary>
    public const string RefusalField = "Record";

    public LogEventResponse_GET_RECORD(JsonObject json)
        : base(json)
    {
    }

    /// <summary>The record's text; null for a failed answer.</summary>
    public string? Record => HasErrors ? null : GetScriptString("record");

    /// <summary>Why the service gave no record ("RATE_LIMITED", "NOT_RANKED", "NO_RECORD"), or null.</summary>
    public string? Refusal => Errors?[RefusalField] is JsonValue value && value.TryGetValue<string>(out var code) ? code : null;
}
