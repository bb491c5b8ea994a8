using System.Text.Json.Nodes;
using Oskerfell.Backend.Client.Responses;

namespace Oskerfell.Backend.Client.Requests;

/// <summary>The signed-in player's account: id, display name and location (country).</summary>
public sealed class AccountDetailsRequest : BackendRequest<AccountDetailsRequest, AccountDetailsResponse>
{
    public AccountDetailsRequest()
        : base("AccountDetailsRequest")
    {
    }

    protected override AccountDetailsResponse BuildResponse(JsonObject response) => new(response);
}
