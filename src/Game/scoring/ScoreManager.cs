namespace Oskerfell.Game.Scoring;

/// <summary>
/// The scorekeeper of one game: routes each reported bowl into the current frame, cues the strike and
/// spare animations and tells the lane what to do next. It keeps nothing beyond the game: what the
/// game came to is a <see cref="GameResult"/>, which its caller stores and shows.
/// </summary>
public sealed class ScoreManager
{
    public const string StrikeCue = "Strike";
    public const string SpareCue = "Spare";

    internal const string BowlFailed = "An error occured during the PinFallThisBowl Method of the game manager class";
    internal const string GameAlreadyOver = "Invalid Value - The game is over, no further bowl can be stored.";

    private readonly List<Frame> _frames = new();
    private Frame _currentFrame;
    private int _currentFrameNumber;

    public ScoreManager()
    {
        _currentFrameNumber = Frame.FirstFrameNumber;
        _currentFrame = new Frame(_currentFrameNumber);
        _frames.Add(_currentFrame);
    }

    /// <summary>Raised with "Strike" or "Spare" once the bowl that earned it is stored.</summary>
    public event UIAnimationEvent? UIAnimations;

    /// <summary>Raised after every stored bowl with the action the lane must carry out.</summary>
    public event ScoreActionEvent? ScoreAction;

    /// <summary>The game's frames, frame 1 first: the live list itself, which the lane's scorecard reads after every bowl.</summary>
    public IReadOnlyList<Frame> Frames => _frames;

    /// <summary>
    /// Records a bowl of <paramref name="pinFall"/> pins (0 to 10) in the current frame, then raises the
    /// cue and the action. A bowl the rules refuse, one after the end of the game included, changes
    /// nothing and raises nothing; it fails with an <see cref="InvalidOperationException"/> whose inner
    /// cause is the <see cref="FrameRuleError"/>.
    /// </summary>
    public void PinFallThisBowl(int pinFall)
    {
        try
        {
            StoreBowl(pinFall);
            ProcessPinFallActions();
        }
        catch (FrameRuleError ruleError)
        {
            throw new InvalidOperationException(BowlFailed, ruleError);
        }
    }

    private void StoreBowl(int pinFall)
    {
        var frame = _currentFrame;
        if (frame.FrameNumber == Frame.LastFrameNumber && frame.FirstBowl.HasValue && frame.SecondBowl.HasValue)
        {
            // A finished game stays as it finished: a fourth bowl must not overwrite the third one.
            if (frame.ThirdBowl.HasValue) throw new FrameRuleError(GameAlreadyOver);
            frame.ThirdBowl = pinFall;
            return;
        }
        if (frame.FirstBowl is int first)
        {
            frame.SecondBowl = pinFall;
            if (first < Frame.PinCount && first + pinFall == Frame.PinCount) ProcessUIEvent(SpareCue);
            return;
        }
        frame.FirstBowl = pinFall;
        if (pinFall == Frame.PinCount) ProcessUIEvent(StrikeCue);
    }

    /// <summary>Asks the current frame for the lane's next action, carries out its bookkeeping and raises it.</summary>
    public void ProcessPinFallActions()
    {
        var action = _currentFrame.GetAction();
        if (action == Frame.Action.EndTurn) StartNextFrame();
        ProcessScoreAction(action);
    }

    private void StartNextFrame()
    {
        _currentFrameNumber++;
        var next = new Frame(_currentFrameNumber);
        _currentFrame.NextFrame(next);
        _frames.Add(next);
        _currentFrame = next;
    }

    /// <summary>The latest running total that is already settled; 0 while none is. After the game, the final score.</summary>
    public int GetCurrentScore()
    {
        var latest = 0;
        foreach (var frame in _frames)
            if (frame.CumulativeScore() is int total) latest = total;
        return latest;
    }

    /// <summary>
    /// The game so far as a value: copies of its frames and <see cref="GetCurrentScore"/>. Taken when the
    /// game ends, it stays as it was whatever the lane reports afterwards.
    /// </summary>
    public GameResult Result()
    {
        var copies = new Frame[_frames.Count];
        for (var i = 0; i < copies.Length; i++)
        {
            var frame = _frames[i];
            var copy = new Frame(frame.FrameNumber) { FirstBowl = frame.FirstBowl, SecondBowl = frame.SecondBowl };
            if (frame.ThirdBowl.HasValue) copy.ThirdBowl = frame.ThirdBowl;
            if (i > 0) copies[i - 1].NextFrame(copy);
            copies[i] = copy;
        }
        return new GameResult(Array.AsReadOnly(copies), GetCurrentScore());
    }

    /// <summary>Raises <see cref="UIAnimations"/> with <paramref name="eventName"/>.</summary>
    public void ProcessUIEvent(string eventName) => UIAnimations?.Invoke(eventName);

    /// <summary>Raises <see cref="ScoreAction"/> with <paramref name="action"/>.</summary>
    public void ProcessScoreAction(Frame.Action action) => ScoreAction?.Invoke(action);
}
