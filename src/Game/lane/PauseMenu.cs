using System.Globalization;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Frontend;

namespace Oskerfell.Game.Lane;

/// <summary>
/// Pauses the lane and asks before the player leaves a game or gives up a ball. Escape (or the back key)
/// opens the pause card; the lane's leave control and the pause card's leave button open the leave
/// question first, and the reset control asks before a ball is thrown. While a card is up the game
/// clock stands still: ball, pins and timers wait, the music plays on.
/// </summary>
public sealed class PauseMenu : Component
{
    /// <summary>The card with Resume and Leave game, a modal canvas kept inactive until needed.</summary>
    public SceneObject? PauseCard;

    /// <summary>The card that asks whether to leave, a modal canvas kept inactive until needed.</summary>
    public SceneObject? ConfirmCard;

    /// <summary>The card that asks before the reset control gives up a ball not yet thrown.</summary>
    public SceneObject? ResetCard;

    /// <summary>The leave question's line that says what will count; filled as the question opens.</summary>
    public TextLabel? LeaveCountText;

    public GameManager? Manager;

    /// <summary>The lane's how-to card: Escape over it closes it rather than pausing on top of it.</summary>
    public SceneObject? InstructionsPanel;

    public const string LeaveCountKey = "lane_leave_confirm_text";

    private float _heldTimeScale = 1;
    private bool _paused;
    private bool _confirmFromPause;

    /// <summary>Whether the game clock is held by one of the cards.</summary>
    public bool IsPaused => _paused;

    protected override void OnDestroy() => ReleaseClock();

    /// <summary>Opens the pause card; nothing happens when a card is already up.</summary>
    public void Pause()
    {
        if (_paused) return;
        if (InstructionsPanel is { ActiveSelf: true })
        {
            InstructionsPanel.SetActive(false);
            return;
        }
        HoldClock();
        PauseCard?.SetActive(true);
    }

    /// <summary>Closes the cards and lets the game go on.</summary>
    public void Resume()
    {
        PauseCard?.SetActive(false);
        ConfirmCard?.SetActive(false);
        ResetCard?.SetActive(false);
        ReleaseClock();
    }

    /// <summary>Asks whether to leave: from the pause card, or straight from the lane's leave control.</summary>
    public void AskToLeave()
    {
        _confirmFromPause = _paused;
        HoldClock();
        PauseCard?.SetActive(false);
        if (LeaveCountText is not null && Manager is not null)
        {
            // Leaving keeps the total of the frames already finished, so the question names that figure.
            LeaveCountText.Text = string.Format(CultureInfo.CurrentCulture, LanguageFont.Text(LeaveCountKey), Manager.ScoreKeeper.GetCurrentScore());
            LeaveCountText.FontPath = LanguageFont.Current;
        }
        ConfirmCard?.SetActive(true);
    }

    /// <summary>
    /// The lane's reset control: before the ball is thrown it asks first, since the reset counts the ball
    /// as 0 pins; a ball already rolling is given up at once.
    /// </summary>
    public void AskToReset()
    {
        if (Manager is null || _paused) return;
        if (Manager.ballScript is { IsBallInPlay: true } || ResetCard is null)
        {
            Manager.Reset();
            return;
        }
        HoldClock();
        ResetCard.SetActive(true);
    }

    /// <summary>The player confirmed: the ball is given up for 0 pins.</summary>
    public void ConfirmReset()
    {
        Resume();
        Manager?.Reset();
    }

    /// <summary>The player changed their mind: back to the pause card if they came from it, else back to the game.</summary>
    public void KeepPlaying()
    {
        ResetCard?.SetActive(false);
        ConfirmCard?.SetActive(false);
        if (_confirmFromPause) PauseCard?.SetActive(true);
        else ReleaseClock();
    }

    /// <summary>Leaves the game for the final screen, the running total kept as this game's score.</summary>
    public void Leave()
    {
        Resume();
        if (Manager is null) return;
        // A game already over is not left early: it only goes to the final screen sooner.
        if (Manager.IsGameOver) Manager.LoadEndGame();
        else Manager.ExitGame();
    }

    private void HoldClock()
    {
        if (_paused) return;
        _paused = true;
        _heldTimeScale = Clock.TimeScale;
        Clock.TimeScale = 0;
    }

    private void ReleaseClock()
    {
        if (!_paused) return;
        _paused = false;
        Clock.TimeScale = _heldTimeScale;
    }
}
