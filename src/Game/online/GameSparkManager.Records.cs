namespace Oskerfell.Game.Online;

// The records of ranked games, fetched for the player to watch.
public sealed partial class GameSparkManager
{
    /// <summary>
    /// Asks for the record of the game behind the world board's row of <paramref name="playerId"/>;
    /// <paramref name="answer"/> gets the service's answer on the main thread, or null at once when
    /// the device is not signed in (a sign-in is started, and the player may ask again).
    /// </summary>
    public void FetchGameRecord(string playerId, Action<LogEventResponse_GET_RECORD?> answer)
    {
        if (!SignedInOrStartSignIn())
        {
            answer(null);
            return;
        }
        new LogEventRequest_GET_RECORD()
            .Set_LEADERBOARD(WorldLeaderboard)
            .Set_PLAYER(playerId)
            .Send(Client, answer);
    }
}
