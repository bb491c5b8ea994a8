using System.Text.Json.Nodes;
using Oskerfell.Backend.Client.Responses;

namespace Oskerfell.Backend.Client.Requests;

/// <summary>Base for typed leaderboard page requests ("LeaderboardDataRequest").</summary>
public abstract class LeaderboardDataRequest<TSelf, TResponse> : LeaderboardRequest<TSelf, TResponse>
    where TSelf : LeaderboardDataRequest<TSelf, TResponse>
    where TResponse : BackendResponse
{
    public const string OperationName = "LeaderboardDataRequest";

    protected LeaderboardDataRequest()
        : base(OperationName)
    {
    }

    public TSelf SetChallengeInstanceId(string challengeInstanceId) => SetString("challengeInstanceId", challengeInstanceId);

    /// <summary>How many rows from the top to skip before "data" starts.</summary>
    public TSelf SetOffset(long offset) => SetNumber("offset", offset);
}

/// <summary>A page of a leaderboard from an offset.</summary>
public sealed class LeaderboardDataRequest : LeaderboardDataRequest<LeaderboardDataRequest, LeaderboardDataResponse>
{
    protected override LeaderboardDataResponse BuildResponse(JsonObject response) => new(response);
}
