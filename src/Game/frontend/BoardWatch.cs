using Oskerfell.Engine.Core;
using Oskerfell.Engine.Log;
using Oskerfell.Game.Online;
using Oskerfell.Game.Scenes;
using Oskerfell.Game.Watching;

namespace Oskerfell.Game.Frontend;

/// <summary>
/// The final screen's Watch control: fetches the game behind a row of the board and opens it on the
/// lane, coming back to the board afterwards; says why when there is none to watch.
/// </summary>
public sealed class BoardWatch : Component
{
    /// <summary>Where the screen tells the player what is happening; may be null.</summary>
    public StatusToast? Toast;

    private bool _asking;

    /// <summary>True while a row's game is being fetched.</summary>
    public bool IsFetching => _asking;

    public void Watch(LeaderboardTableRow row)
    {
        if (_asking || row.PlayerId is not { } playerId) return;
        if (GameSparkManager.instance is not { IsDestroyed: false } backend)
        {
            Say("watch_unavailable");
            return;
        }
        _asking = true;
        Say("watch_fetching");
        backend.FetchGameRecord(playerId, answer => Answered(row, answer));
    }

    private void Answered(LeaderboardTableRow row, LogEventResponse_GET_RECORD? answer)
    {
        _asking = false;
        // The player may have left the screen while the service answered.
        if (IsDestroyed) return;
        if (answer?.Record is not { } text)
        {
            Say(answer?.Refusal switch
            {
                "RATE_LIMITED" => "watch_too_often",
                "NOT_RANKED" => "watch_not_ranked",
                "NO_RECORD" => "watch_no_record",
                _ => "watch_unavailable",
            });
            return;
        }
        var (record, problem, detail) = WatchableRecord.Read(text);
        if (record is null)
        {
            Log.Info($"The game behind rank {row.Rank} cannot be watched: {detail}");
            Say(problem!);
            return;
        }
        GameWatch.Begin(Host, record, row.Player, FinishScene.LeaderboardViewName);
    }

    private void Say(string key) => Toast?.Show(LanguageFont.Text(key));
}
