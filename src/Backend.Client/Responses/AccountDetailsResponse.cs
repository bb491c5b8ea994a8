using System.Text.Json.Nodes;

namespace Oskerfell.Backend.Client.Responses;

/// <summary>Answer to an account-details request.</summary>
public sealed class AccountDetailsResponse : BackendResponse
{
    public AccountDetailsResponse(JsonObject json)
        : base(json)
    {
    }

    public string? UserId => GetString("userId");

    public string? DisplayName => GetString("displayName");

    /// <summary>The "location" object, absent while the service knows no country for the player.</summary>
    public JsonObject? Location => GetObject("location");

    /// <summary>The two-letter country inside "location", or null.</summary>
    public string? Country => Location is { } location ? JsonFields.GetString(location, "country") : null;
}
