using System.Text.Json.Nodes;
using Oskerfell.Backend.Client.Responses;

namespace Oskerfell.Backend.Client.Requests;

/// <summary>Changes the signed-in player's display name; the answer carries the account as it now stands.</summary>
public sealed class ChangeUserDetailsRequest : BackendRequest<ChangeUserDetailsRequest, AccountDetailsResponse>
{
    public ChangeUserDetailsRequest()
        : base("ChangeUserDetailsRequest")
    {
    }

    /// <summary>The name others see on the leaderboards; an empty one clears it.</summary>
    public ChangeUserDetailsRequest SetDisplayName(string displayName) => SetString("displayName", displayName);

    protected override AccountDetailsResponse BuildResponse(JsonObject response) => new(response);
}
