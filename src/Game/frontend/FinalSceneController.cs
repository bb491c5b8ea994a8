using System.Globalization;
using Oskerfell.Engine.Animation;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Lane;
using Oskerfell.Game.Online;
using Oskerfell.Game.Scoring;

namespace Oskerfell.Game.Frontend;

/// <summary>
/// The final screen: the score just bowled and the best score, the finished scorecard, the version,
/// and the world and country ranks and leaderboard as the game service sends them. The panel's
/// animator switches between the score view and the leaderboard view.
/// </summary>
public sealed class FinalSceneController : Component
{
    public const string ShowLeaderboardParameter = "ShowLeaderboard";

    public TextLabel? scoreField;
    public TextLabel? HighScoreField;
    public TextLabel? worldRankingField;
    public TextLabel? CountryRankingField;
    public TextLabel? AppVersion;
    public SceneObject? MainPanel;
    public TextLabel? LeaderboardList;
    public Animator? animationController;

    /// <summary>Seconds on the machine's clock to wait for the leaderboard before telling the player it cannot be read.</summary>
    public float LeaderboardPatienceSeconds = 20f;

    /// <summary>The leaderboard drawn as a table of rank, player and score.</summary>
    public LeaderboardTable? LeaderboardTable;

    private GameSparkManager? _backend;
    private double _giveUpAt;
    private bool _rankArrived;
    private bool _gaveUp;
    private bool _submitOnceSignedIn;
    private (OnlineStatus Status, bool AccountRead, bool HasCountry, SubmissionState Submission) _shownState;

    /// <summary>Whether the service's leaderboard has been shown.</summary>
    public bool LeaderboardArrived { get; private set; }

    /// <summary>Whether the wait for the leaderboard is over: a board read after the ranks (so holding this game's score) arrived, or the patience ran out.</summary>
    public bool LeaderboardSettled { get; private set; }

    /// <summary>Whether the wait for the ranks is over: they arrived, or the patience ran out.</summary>
    public bool RanksSettled => _rankArrived || _gaveUp;

    protected override void OnFirstFrame()
    {
        _backend = GameSparkManager.instance;
        if (_backend is not null)
        {
            _backend.RankEvent += UpdateRank;
            _backend.LeaderboardEvent += UpdateLeaderboard;
            _backend.ProcessGameSparkActions();
        }
        var holder = PersistScore.instance;
        var game = holder is { IsDestroyed: false } && holder.Host == Host ? holder.Result : null;
        // Opened without a game of this run (from the command line, say), the screen shows the stored one.
        if (scoreField is not null) scoreField.Text = string.Format(CultureInfo.InvariantCulture, "{0}", game?.Score ?? PlayerPrefsManager.GetLastScore());
        if (HighScoreField is not null) HighScoreField.Text = string.Format(CultureInfo.InvariantCulture, "{0}", PlayerPrefsManager.GetHighScore());
        if (AppVersion is not null) AppVersion.Text = OptionsController.VersionText();
        if (LeaderboardList is not null)
        {
            LeaderboardList.Text = LanguageFont.Text("final_leaderboard_waiting");
            LeaderboardList.FontPath = LanguageFont.Current;
        }
        animationController = MainPanel?.Get<Animator>();
        if (game is { Frames.Count: > 0 } && Host.FindComponent<ScoreDisplayManager>() is { } display) display.UpdateDisplay(game.Frames);
        // The network keeps its own pace, so the patience runs on the machine's clock, not the game's.
        _giveUpAt = Clock.WallTime + LeaderboardPatienceSeconds;
        if (_backend is null)
        {
            GiveUpWaiting();
            return;
        }
        // A submission before the sign-in and the account's country are in is dropped or filed
        // without the country; once they are in, it goes again so this game still gets its ranks.
        _submitOnceSignedIn = !_backend.AccountRead;
        _backend.SubmitScoreToGameSparks();
        _backend.GetLeaderboardEntries();
        ShowRanks();
    }

    protected override void OnFrame()
    {
        if (_backend is null) return;
        if (_submitOnceSignedIn && _backend.AccountRead)
        {
            _submitOnceSignedIn = false;
            _backend.SubmitScoreToGameSparks();
        }
        var state = (_backend.Status, _backend.AccountRead, _backend.playerCountry is not null, _backend.Submission);
        if (state != _shownState) ShowRanks();
        // Nothing will come while offline or refused: no need to keep the player waiting.
        var hopeless = state.Status is OnlineStatus.Offline or OnlineStatus.SignInRefused;
        if (!_gaveUp && !LeaderboardSettled && (hopeless || Clock.WallTime >= _giveUpAt)) GiveUpWaiting();
    }

    // The backend manager outlives this screen: a later notification must not reach it.
    protected override void OnDestroy()
    {
        if (_backend is null || _backend.IsDestroyed) return;
        _backend.RankEvent -= UpdateRank;
        _backend.LeaderboardEvent -= UpdateLeaderboard;
    }

    public void ShowLeaderboard() => animationController?.SetBool(ShowLeaderboardParameter, true);

    public void ShowScore() => animationController?.SetBool(ShowLeaderboardParameter, false);

    public void SwipedUp()
    {
    }

    public void SwipedDown()
    {
    }

    private void UpdateRank()
    {
        if (_backend is null) return;
        // The ranks come once the score has landed; the board asked for when the screen opened was
        // read before that, so ask again to show the player's new row.
        if (!_rankArrived) _backend.GetLeaderboardEntries();
        _rankArrived = true;
        ShowRanks();
    }

    /// <summary>The ranks, or why there are none: offline, sign-in refused, no country, or still calculating (a dash once the wait is over).</summary>
    private void ShowRanks()
    {
        if (_backend is null)
        {
            if (worldRankingField is not null) worldRankingField.Text = "-";
            if (CountryRankingField is not null) CountryRankingField.Text = "-";
            return;
        }
        _shownState = (_backend.Status, _backend.AccountRead, _backend.playerCountry is not null, _backend.Submission);
        if (worldRankingField is not null) worldRankingField.Text = AfterWait(_backend.WorldRankShown);
        if (CountryRankingField is not null) CountryRankingField.Text = AfterWait(_backend.CountryRankShown);
    }

    private string AfterWait(string rank) => _gaveUp && !_rankArrived && rank == LanguageFont.Text("calculating") ? "-" : rank;

    private void UpdateLeaderboard()
    {
        if (_backend is null) return;
        var rows = _backend.LeaderboardText;
        if (LeaderboardList is not null)
            LeaderboardList.Text = string.IsNullOrWhiteSpace(rows) ? LanguageFont.Text("error_leaderboard_unavailable") : rows;
        // The table carries the rows; the text stays for an answer without any (a failure).
        var hasRows = _backend.leaderboardRows.Count > 0;
        if (LeaderboardTable is not null)
        {
            LeaderboardTable.Show(_backend.leaderboardRows);
            LeaderboardTable.SceneObject.SetActive(hasRows);
        }
        LeaderboardList?.SceneObject.SetActive(!hasRows);
        LeaderboardArrived = true;
        if (_rankArrived) LeaderboardSettled = true;
    }

    private void GiveUpWaiting()
    {
        _gaveUp = true;
        if (!LeaderboardSettled && LeaderboardList is not null) LeaderboardList.Text = LanguageFont.Text("error_leaderboard_unavailable");
        LeaderboardSettled = true;
        if (!_rankArrived) ShowRanks();
    }
}
