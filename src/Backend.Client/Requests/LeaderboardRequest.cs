using Oskerfell.Backend.Client.Responses;

namespace Oskerfell.Backend.Client.Requests;

/// <summary>The leaderboard fields shared by page and around-me requests.</summary>
public abstract class LeaderboardRequest<TSelf, TResponse> : BackendRequest<TSelf, TResponse>
    where TSelf : LeaderboardRequest<TSelf, TResponse>
    where TResponse : BackendResponse
{
    protected LeaderboardRequest(string operation)
        : base(operation)
    {
    }

    /// <summary>The board, for example "HIGH_SCORE" or "HIGH_SCORE_COUNTRY.Country.GB".</summary>
    public TSelf SetLeaderboardShortCode(string leaderboardShortCode) => SetString("leaderboardShortCode", leaderboardShortCode);

    /// <summary>How many rows of "data" to return.</summary>
    public TSelf SetEntryCount(long entryCount) => SetNumber("entryCount", entryCount);

    public TSelf SetFriendIds(IEnumerable<string> friendIds) => SetStringList("friendIds", friendIds);

    /// <summary>How many of the top rows to return in "first".</summary>
    public TSelf SetIncludeFirst(long includeFirst) => SetNumber("includeFirst", includeFirst);

    /// <summary>How many of the bottom rows to return in "last".</summary>
    public TSelf SetIncludeLast(long includeLast) => SetNumber("includeLast", includeLast);

    public TSelf SetSocial(bool social) => SetBoolean("social", social);

    public TSelf SetTeamIds(IEnumerable<string> teamIds) => SetStringList("teamIds", teamIds);

    public TSelf SetTeamTypes(IEnumerable<string> teamTypes) => SetStringList("teamTypes", teamTypes);
}
