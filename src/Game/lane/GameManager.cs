using System.Collections;
using System.Globalization;
using Oskerfell.Engine.Animation;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Log;
using Oskerfell.Engine.Platform;
using Oskerfell.Engine.Rendering;
using Oskerfell.Engine.Services;
using Oskerfell.Engine.Sound;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Records;
using Oskerfell.Game.Scoring;

namespace Oskerfell.Game.Lane;

/// <summary>
/// The controller of the lane: hands each bowl's pin fall to the scorekeeper, drives the pin setter
/// with the action that follows, puts the ball back, refreshes the scorecard, cheers strikes and
/// spares, and at the end of the game stores the score and moves on to the final screen.
/// </summary>
public sealed class GameManager : Component
{
    public const string ObjectName = "GameManager";
    public const string StrikeTrigger = "StrikeTrigger";
    public const string SpareTrigger = "SpareTrigger";
    public const float EndGameDelaySeconds = 4f;
    public const float PinSoundFirstSeconds = 1f;
    public const float PinSoundEverySeconds = 7f;
    public const string ExitEvent = "GameExitBeforeEnd";
    public const string EndGameEvent = "EndGame";

    /// <summary>
    /// How many times faster than the machine's standard pace the lane runs with the player's quick lane on: the
    /// pin count's looks, the sweep, the pin moves and so the ball's return.
    /// </summary>
    public const float QuickLanePace = 3f;

    private const int CrowdTrackCount = 4;
    private const int PinSoundDraws = 15;
    private const float PinVolumeInPlay = 0.5f;

    public LevelManager? lvlManager;
    /// <summary>The lane's ball: coloured from the options, put back after each bowl and away while the machine works.</summary>
    public Ball? ballScript;
    public SceneObject? InstructionsPanel;
    public LaneButton? ResetButton;
    public Animator? UIAnimator;

    /// <summary>Crowd reactions; the first four are played in turn.</summary>
    public AudioClip[] Sounds = [];

    private PinSetter? _pinSetter;
    private PinCounter? _pinCounter;
    private ScoreDisplayManager? _scoreDisplayManager;
    private ScoreManager _scoreManager = null!;
    private Pin[] _pins = [];
    private AudioSource? _audioSource;
    private int _trackNumber;
    private ParticleEmitter[] _particleSystems = [];
    private bool _gameOver;
    private int _bestAtStart;

    /// <summary>Raised as each bowl is counted, with its pins, before the ball goes back.</summary>
    public event Action<int>? BowlCounted;

    /// <summary>Raised when the player abandons the bowl under way.</summary>
    public event Action? BowlAbandoned;

    /// <summary>Raised when the player leaves the game before its end.</summary>
    public event Action? LeftEarly;

    /// <summary>Raised when the player hurries the machine through the rest of its cycle.</summary>
    public event Action? Hurried;

    /// <summary>
    /// Raised by each <see cref="AllowNextBowl"/> that offers the ball again: once for every pin the
    /// machine sets down, and once when it hands the ball back itself.
    /// </summary>
    public event Action? NextBowlOffered;

    private bool _instructionsShownAtStart;

    /// <summary>The scorekeeper of this game.</summary>
    public ScoreManager ScoreKeeper => _scoreManager;

    /// <summary>True once the scorekeeper has ended the game: no further bowl is offered.</summary>
    public bool IsGameOver => _gameOver;

    /// <summary>
    /// The lane's pace for this game, read from the player's quick-lane choice as the game starts: 1 is
    /// the standard pace, <see cref="QuickLanePace"/> the quick one. A change in the options holds from the next game.
    /// </summary>
    public float LanePace { get; private set; } = 1f;

    /// <summary>True while the machine works between two bowls: the ball is away and the game goes on.</summary>
    public bool IsMachineAtWork => !_gameOver && ballScript is { SceneObject.ActiveSelf: false };

    protected override void OnFirstFrame()
    {
        _audioSource = GetComponent<AudioSource>();
        _pinSetter = Host.FindComponent<PinSetter>();
        _pinCounter = Host.FindComponent<PinCounter>();
        _scoreDisplayManager = Host.FindComponent<ScoreDisplayManager>();
        _pins = Host.FindComponents<Pin>().ToArray();
        _bestAtStart = PlayerPrefsManager.GetHighScore();
        LanePace = PlayerPrefsManager.GetQuickLane() ? QuickLanePace : 1f;
        _scoreManager = new ScoreManager();
        _scoreManager.UIAnimations += scoreManagerUIAnimations;
        _scoreManager.ScoreAction += ProcessAction;
        SetQualityDependentOptions();
        SetBallColour();
        SetupInstructionPanel();
        SetResetControl(true);
        CallRepeating(PlayPinSound, PinSoundFirstSeconds, PinSoundEverySeconds);
    }

    protected override void OnDestroy() => CancelCall(PlayPinSound);

    private void SetQualityDependentOptions()
    {
        var level = QualitySettings.Of(Host).Level;
        Log.Info("Quality Setting: " + level.ToString(CultureInfo.InvariantCulture));
        if (level > 1) return;
        _particleSystems = Host.FindComponents<ParticleEmitter>().ToArray();
        foreach (var emitter in _particleSystems) emitter.SceneObject.SetActive(false);
    }

    private void SetBallColour() => ballScript?.ChangeBallColour(PlayerPrefsManager.GetBallColour());

    private void SetupInstructionPanel()
    {
        var show = PlayerPrefsManager.GetShowInstructions();
        _instructionsShownAtStart |= show;
        if (show && Adverts.Of(Host) is { IsShowing: true })
        {
            // The advert that opened with this game comes first; the instructions follow once it has gone.
            InstructionsPanel?.SetActive(false);
            StartRoutine(ShowInstructionsAfterAdvert());
            return;
        }
        InstructionsPanel?.SetActive(show);
    }

    private IEnumerator ShowInstructionsAfterAdvert()
    {
        var host = Host;
        yield return new WaitUntil(() => Adverts.Of(host) is not { IsShowing: true });
        SetupInstructionPanel();
    }

    /// <summary>
    /// Records a bowl of <paramref name="pinFall"/> pins, then puts the ball back and refreshes the
    /// scorecard. The reset control stays off while the machine works: a reset then would count a bowl
    /// never thrown and cut the machine's cycle short.
    /// </summary>
    public void PinFallThisBowl(int pinFall)
    {
        BowlCounted?.Invoke(pinFall);
        _scoreManager.PinFallThisBowl(pinFall);
        SetResetControl(false);
        ballScript?.ResetBall();
        ProcessScore();
    }

    public void ProcessScore() => _scoreDisplayManager?.UpdateDisplay(_scoreManager.Frames);

    public void ProcessAction(Frame.Action action)
    {
        if (action == Frame.Action.EndGame)
        {
            KeepFinishedGame(leftEarly: false);
            _gameOver = true;
            SetResetControl(false);
            // A player who has bowled a whole game knows how; the card no longer opens at the start of
            // every game, and the options' switch brings it back.
            if (_instructionsShownAtStart) PlayerPrefsManager.SetShowInstructions(false);
        }
        _pinSetter?.ProcessAction(action);
        if (action == Frame.Action.EndGame) CallLater(LoadEndGame, EndGameDelaySeconds);
    }

    public void scoreManagerUIAnimations(string eventName)
    {
        if (eventName == ScoreManager.StrikeCue)
        {
            UIAnimator?.SetTrigger(StrikeTrigger);
            PlayCrowdAudio();
        }
        if (eventName == ScoreManager.SpareCue)
        {
            UIAnimator?.SetTrigger(SpareTrigger);
            PlayCrowdAudio();
        }
    }

    private void PlayCrowdAudio()
    {
        if (_audioSource is not null && _trackNumber < Sounds.Length)
        {
            _audioSource.Clip = Sounds[_trackNumber];
            _audioSource.Play();
        }
        _trackNumber = (_trackNumber + 1) % CrowdTrackCount;
    }

    /// <summary>
    /// The player's tap or key while the machine works, on a quick lane: the rest of the machine's cycle
    /// runs faster. The only way the player changes the lane's timing.
    /// </summary>
    public void HurryLane()
    {
        if (LanePace == 1f || !IsMachineAtWork) return;
        _pinSetter?.HurryCycle();
        Hurried?.Invoke();
    }

    /// <summary>Called by each pin whose lowering ends: the ball comes back and the lane may be reset.</summary>
    public void AllowNextBowl()
    {
        // The last rack of a game is set for show only; the ball stays away until the final screen.
        if (_gameOver) return;
        SetResetControl(true);
        ballScript?.SceneObject.SetActive(true);
        NextBowlOffered?.Invoke();
    }

    public void EnablePinSounds()
    {
        foreach (var pin in _pins) pin.SetVolume(PinVolumeInPlay);
    }

    private void PlayPinSound()
    {
        var draw = LaneRandom.Of(Host).Range(PinSoundDraws);
        if (draw < _pins.Length) _pins[draw].PlayRandomSound();
    }

    /// <summary>Abandons the bowl under way: it counts as no pins down.</summary>
    public void Reset()
    {
        // With the ball away the machine is at work and there is no bowl to abandon.
        if (_gameOver || ballScript is { SceneObject.ActiveSelf: false }) return;
        BowlAbandoned?.Invoke();
        _pinCounter?.CancelPinFallCount();
        SetResetControl(false);
        ballScript?.SceneObject.SetActive(false);
        PinFallThisBowl(0);
    }

    /// <summary>Opens the final screen on the game just ended.</summary>
    public void LoadEndGame()
    {
        // A game being watched ends on the lane, where its watcher takes over.
        if (ReplayDriver.Of(Host) is not null) return;
        lvlManager?.LoadSpecificScene(LevelManager.FinishScene);
    }

    /// <summary>Leaves before the end; the running total so far is stored as the last score.</summary>
    public void ExitGame()
    {
        LeftEarly?.Invoke();
        KeepFinishedGame(leftEarly: true);
        LoadEndGame();
    }

    /// <summary>
    /// The one place where a game's end reaches the player's data: its score becomes the last score
    /// (and the best, where higher) together with the record of a new best, analytics hear of it once,
    /// and the holder takes the game to the final screen. This runs the moment the game ends, not when
    /// the final screen opens, so a window closed in the pause between loses neither score nor record.
    /// </summary>
    private void KeepFinishedGame(bool leftEarly)
    {
        // A game being watched is someone else's: nothing of it is the player's to keep.
        if (ReplayDriver.Of(Host) is not null) return;
        var game = _scoreManager.Result();
        PlayerPrefsManager.SetLastScore(game.Score);
        var record = GetComponent<GameRecorder>()?.Build(game.Score);
        if (record is not null && game.Score > _bestAtStart) BestGameRecord.Save(Host, record);
        if (leftEarly) Analytics.CustomEvent(ExitEvent);
        else
            Analytics.CustomEvent(EndGameEvent, new OrderedDictionary<string, object?>
            {
                ["Frame"] = game.Frames.Count,
                ["Score"] = game.Score,
            });
        if (Host.FindComponent<PersistScore>() is { } holder)
        {
            holder.Result = game;
            holder.Record = record;
        }
    }

    public void HideInstructionsPanel() => InstructionsPanel?.SetActive(false);

    public void SetInstructionPanelVisibility(bool visibility)
    {
        PlayerPrefsManager.SetShowInstructions(visibility);
        SetupInstructionPanel();
    }

    private void SetResetControl(bool on)
    {
        if (ResetButton is not null) ResetButton.Interactable = on;
    }
}
