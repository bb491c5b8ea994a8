using System.Text.Json.Nodes;
using Oskerfell.Backend.Client.Responses;

namespace Oskerfell.Backend.Client.Requests;

/// <summary>Base for typed around-me requests ("AroundMeLeaderboardRequest").</summary>
public abstract class AroundMeLeaderboardRequest<TSelf, TResponse> : LeaderboardRequest<TSelf, TResponse>
    where TSelf : AroundMeLeaderboardRequest<TSelf, TResponse>
    where TResponse : BackendResponse
{
    public const string OperationName = "AroundMeLeaderboardRequest";

    protected AroundMeLeaderboardRequest()
        : base(OperationName)
    {
    }
}

/// <summary>The rows around the signed-in player ("data"), optionally with the top and bottom rows.</summary>
public sealed class AroundMeLeaderboardRequest : AroundMeLeaderboardRequest<AroundMeLeaderboardRequest, AroundMeLeaderboardResponse>
{
    protected override AroundMeLeaderboardResponse BuildResponse(JsonObject response) => new(response);
}
