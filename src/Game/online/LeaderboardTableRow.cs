namespace Oskerfell.Game.Online;

/// <summary>
/// One line of the leaderboard as the final screen's table draws it: the rank, the player's name
/// and the score as texts (empty where the service sent none), and whether it is the player's own.
/// A gap between the leader and the rows around the player has the rank "..." and nothing else.
/// </summary>
/// <param name="PlayerId">The id the service gave the row's player, which names the row when its game is asked for; null for a gap.</param>
public sealed record LeaderboardTableRow(string Rank, string Player, string Score, bool IsOwn, string? PlayerId = null)
{
    public static readonly LeaderboardTableRow Gap = new("...", string.Empty, string.Empty, false);
}
