using System.Text.Json.Nodes;

namespace Oskerfell.Backend.Client.Responses;

/// <summary>Answer to an event logged against a challenge.</summary>
public sealed class LogChallengeEventResponse : BackendResponse
{
    public LogChallengeEventResponse(JsonObject json)
        : base(json)
    {
    }
}
