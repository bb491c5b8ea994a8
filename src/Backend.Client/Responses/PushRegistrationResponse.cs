using System.Text.Json.Nodes;

namespace Oskerfell.Backend.Client.Responses;

/// <summary>Answer to a push registration; "scriptData" → "PushId" names the token that was registered.</summary>
public sealed class PushRegistrationResponse : BackendResponse
{
    public PushRegistrationResponse(JsonObject json)
        : base(json)
    {
    }

    /// <summary>The service's id for this registration, used to remove it later.</summary>
    public string? RegistrationId => GetString("registrationId");
}
