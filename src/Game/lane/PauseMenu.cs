using Oskerfell.Engine.Core;

namespace Oskerfell.Game.Lane;

/// <summary>
/// Pauses the lane and asks before the player leaves a game. Escape (or the back key) opens the pause
/// card; the lane's leave control and the pause card's leave button open the confirmation first. While
/// either card is up the game clock stands still: ball, pins and timers wait, the music plays on.
/// </summary>
public sealed class PauseMenu : Component
{
    /// <summary>The card with Resume and Leave game, a modal canvas kept inactive until needed.</summary>
    public SceneObject? PauseCard;

    /// <summary>The card that asks whether to leave, a modal canvas kept inactive until needed.</summary>
    public SceneObject? ConfirmCard;

    public GameManager? Manager;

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
        HoldClock();
        PauseCard?.SetActive(true);
    }

    /// <summary>Closes the cards and lets the game go on.</summary>
    public void Resume()
    {
        PauseCard?.SetActive(false);
        ConfirmCard?.SetActive(false);
        ReleaseClock();
    }

    /// <summary>Asks whether to leave: from the pause card, or straight from the lane's leave control.</summary>
    public void AskToLeave()
    {
        _confirmFromPause = _paused;
        HoldClock();
        PauseCard?.SetActive(false);
        ConfirmCard?.SetActive(true);
    }

    /// <summary>The player changed their mind: back to the pause card if they came from it, else back to the game.</summary>
    public void KeepPlaying()
    {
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
