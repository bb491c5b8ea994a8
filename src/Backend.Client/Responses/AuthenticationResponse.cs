using System.Text.Json.Nodes;

namespace Oskerfell.Backend.Client.Responses;

/// <summary>Answer to a sign-in.</summary>
public sealed class AuthenticationResponse : BackendResponse
{
    public AuthenticationResponse(JsonObject json)
        : base(json)
    {
    }

    /// <summary>The player's id on the service (24 hexadecimal digits).</summary>
    public string? UserId => GetString("userId");

    public string? DisplayName => GetString("displayName");

    /// <summary>True when this sign-in made the player.</summary>
    public bool? NewPlayer => GetBool("newPlayer");
}
