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

    /// <summary>Real seconds to wait for the leaderboard before telling the player it cannot be read.</summary>
    public float LeaderboardPatienceSeconds = 20f;

    private GameSparkManager? _backend;
    private double _giveUpAt;
    private bool _rankArrived;
    private bool _gaveUp;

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
        if (scoreField is not null) scoreField.Text = string.Format(CultureInfo.InvariantCulture, "{0}", PlayerPrefsManager.GetLastScore());
        if (HighScoreField is not null) HighScoreField.Text = string.Format(CultureInfo.InvariantCulture, "{0}", PlayerPrefsManager.GetHighScore());
        if (AppVersion is not null) AppVersion.Text = OptionsController.VersionText();
        if (LeaderboardList is not null)
        {
            LeaderboardList.Text = LanguageFont.Text("final_leaderboard_waiting");
            LeaderboardList.FontPath = LanguageFont.Current;
        }
        animationController = MainPanel?.Get<Animator>();
        var holder = PersistScore.instance;
        var display = Host.FindComponent<ScoreDisplayManager>();
        if (holder is { IsDestroyed: false } && holder.Host == Host && display is not null && holder.framesList is { Count: > 0 } frames)
            display.UpdateDisplay(frames);
        _giveUpAt = Clock.RealTimeSinceStartup + LeaderboardPatienceSeconds;
        if (_backend is null)
        {
            GiveUpWaiting();
            return;
        }
        _backend.SubmitScoreToGameSparks();
        _backend.GetLeaderboardEntries();
    }

    protected override void OnFrame()
    {
        if (!_gaveUp && !LeaderboardSettled && Clock.RealTimeSinceStartup >= _giveUpAt) GiveUpWaiting();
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
        if (worldRankingField is not null) worldRankingField.Text = _backend.WorldRanking;
        if (CountryRankingField is not null) CountryRankingField.Text = _backend.CountryRanking;
    }

    private void UpdateLeaderboard()
    {
        if (_backend is null) return;
        var rows = _backend.LeaderboardText;
        if (LeaderboardList is not null)
            LeaderboardList.Text = string.IsNullOrWhiteSpace(rows) ? LanguageFont.Text("error_leaderboard_unavailable") : rows;
        LeaderboardArrived = true;
        if (_rankArrived) LeaderboardSettled = true;
    }

    private void GiveUpWaiting()
    {
        _gaveUp = true;
        if (!LeaderboardSettled && LeaderboardList is not null) LeaderboardList.Text = LanguageFont.Text("error_leaderboard_unavailable");
        LeaderboardSettled = true;
        if (_rankArrived) return;
        if (worldRankingField is not null) worldRankingField.Text = "-";
        if (CountryRankingField is not null) CountryRankingField.Text = "-";
    }
}
