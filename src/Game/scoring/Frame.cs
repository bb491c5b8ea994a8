using System.Globalization;

namespace Oskerfell.Game.Scoring;

/// <summary>
/// One frame of a ten-frame game: up to three bowls (pins knocked down, no value until bowled) and
/// links to its neighbours. Every score, mark, status and lane action is worked out afresh from the
/// bowls along the chain, so a bonus that is still open becomes a number as soon as the bowls it
/// waits for are stored, with nothing to invalidate.
/// </summary>
public sealed partial class Frame
{
    public const int FirstFrameNumber = 1;
    public const int LastFrameNumber = 10;
    public const int PinCount = 10;

    internal const string FrameNumberOutOfRange = "Value Out of Range - Frame Number must be 1 to 10.";
    internal const string SecondBowlNotAllowed = "Second bowl is only Valid if First Bowl is present and not a strike";
    internal const string ThirdBowlNotAllowed = "Invalid Value - Only Frame 10 can have a third bowl and only if a Strike or Spare.";
    internal const string LastFrameHasNoNext = "Invalid Value - Last frame can not have a next frame";
    internal const string FirstFrameHasNoPrevious = "Invalid Value - First frame can not have a previous frame";
    internal const string NotCurrentFrame = "No Valid Action as this is not the current frame.";

    private int _frameNumber;
    private int? _firstBowl;
    private int? _secondBowl;
    private int? _thirdBowl;
    private Frame? _nextFrame;
    private Frame? _previousFrame;

    /// <summary>An empty frame; <paramref name="frameNumber"/> must be 1 to 10.</summary>
    public Frame(int frameNumber)
    {
        FrameNumber = frameNumber;
    }

    /// <summary>The frame's place in the game, 1 to 10.</summary>
    public int FrameNumber
    {
        get => _frameNumber;
        set
        {
            if (value < FirstFrameNumber || value > LastFrameNumber) throw new FrameRuleError(FrameNumberOutOfRange);
            _frameNumber = value;
        }
    }

    /// <summary>Pins knocked down by the first bowl; null until bowled.</summary>
    public int? FirstBowl
    {
        get => _firstBowl;
        set => _firstBowl = value;
    }

    /// <summary>Pins knocked down by the second bowl; null until bowled. Before the tenth frame it needs a first bowl that was not a strike.</summary>
    public int? SecondBowl
    {
        get => _secondBowl;
        set
        {
            if (!IsLastFrame && value.HasValue && (!_firstBowl.HasValue || _firstBowl == PinCount))
                throw new FrameRuleError(SecondBowlNotAllowed);
            _secondBowl = value;
        }
    }

    /// <summary>The tenth frame's bonus bowl, earned by a strike or spare in its first two bowls; null until bowled.</summary>
    public int? ThirdBowl
    {
        get => _thirdBowl;
        set
        {
            var earned = IsLastFrame && _firstBowl.HasValue && _secondBowl.HasValue && _firstBowl + _secondBowl >= PinCount;
            if (!earned) throw new FrameRuleError(ThirdBowlNotAllowed);
            _thirdBowl = value;
        }
    }

    /// <summary>The frame before this one; the first frame can have none.</summary>
    public Frame? PreviousFrame
    {
        get => _previousFrame;
        set
        {
            if (_frameNumber == FirstFrameNumber) throw new FrameRuleError(FirstFrameHasNoPrevious);
            _previousFrame = value;
        }
    }

    private bool IsLastFrame => _frameNumber == LastFrameNumber;

    private bool IsStrike => _firstBowl == PinCount;

    private bool IsSpare => _firstBowl.HasValue && _secondBowl.HasValue && _firstBowl + _secondBowl == PinCount;

    /// <summary>Links <paramref name="nextFrame"/> after this one, both ways.</summary>
    public void NextFrame(Frame nextFrame)
    {
        if (IsLastFrame) throw new FrameRuleError(LastFrameHasNoNext);
        _nextFrame = nextFrame;
        nextFrame.PreviousFrame = this;
    }

    /// <summary>The frame's points with its strike or spare bonus; null while a bowl it needs is missing.</summary>
    public int? Score()
    {
        if (IsLastFrame)
        {
            if (IsStrike || IsSpare)
            {
                if (!_thirdBowl.HasValue || !_firstBowl.HasValue || !_secondBowl.HasValue) return null;
                return _firstBowl + _secondBowl + _thirdBowl;
            }
            return _firstBowl + _secondBowl;
        }
        if (IsStrike)
        {
            var bonus = _nextFrame?.ReturnNextTwoBowls();
            return bonus.HasValue ? PinCount + bonus : null;
        }
        if (IsSpare)
        {
            var bonus = _nextFrame?._firstBowl;
            return bonus.HasValue ? PinCount + bonus : null;
        }
        return _firstBowl + _secondBowl;
    }

    /// <summary>The pins of the two bowls that follow a strike in the frame before this one; null until both are made.</summary>
    public int? ReturnNextTwoBowls()
    {
        if (_firstBowl.HasValue && _secondBowl.HasValue) return _firstBowl + _secondBowl;
        if (IsStrike && _nextFrame?._firstBowl is int following) return PinCount + following;
        return null;
    }

    /// <summary>The running total up to and including this frame; null from the first frame whose score is still open.</summary>
    public int? CumulativeScore()
    {
        var own = Score();
        if (_frameNumber == FirstFrameNumber) return own;
        if (_previousFrame?.Score() is null || !own.HasValue) return null;
        return _previousFrame.CumulativeScore() + own;
    }

    /// <summary>The running total as printed on the scorecard: empty while it is open.</summary>
    public string CumulativeScoreString() => CumulativeScore() is int total ? Digits(total) : string.Empty;

    public string FirstBowlString() => _firstBowl switch
    {
        null => string.Empty,
        PinCount => "X",
        0 => "-",
        int pins => Digits(pins),
    };

    public string SecondBowlString()
    {
        if (!_secondBowl.HasValue) return string.Empty;
        if (IsStrike)
        {
            // After a strike in the tenth the second bowl meets a fresh rack, so it is marked on its own.
            return IsLastFrame ? FreshRackMark(_secondBowl.Value) : string.Empty;
        }
        if (IsSpare) return "/";
        return _secondBowl == 0 ? "-" : Digits(_secondBowl.Value);
    }

    public string ThirdBowlString()
    {
        if (!_thirdBowl.HasValue) return string.Empty;
        if (IsStrike && _secondBowl < PinCount && _secondBowl + _thirdBowl == PinCount) return "/";
        return FreshRackMark(_thirdBowl.Value);
    }

    public Status FrameStatus()
    {
        if (IsStrike) return Status.Strike;
        if (IsSpare) return Status.Spare;
        if (!_firstBowl.HasValue) return Status.Incomplete;
        return _secondBowl.HasValue ? Status.Open : Status.Incomplete;
    }

    /// <summary>What the lane must do after the bowl just stored; only the current (last) frame of a game can answer.</summary>
    public Action GetAction()
    {
        if (_nextFrame is not null) throw new FrameRuleError(NotCurrentFrame);
        if (!IsLastFrame) return IsStrike || (_firstBowl.HasValue && _secondBowl.HasValue) ? Action.EndTurn : Action.Tidy;

        if (_thirdBowl.HasValue) return Action.EndGame;
        if (_firstBowl <= PinCount - 1 && !_secondBowl.HasValue) return Action.Tidy;
        if (IsStrike && _secondBowl < PinCount) return Action.Tidy;
        if (IsStrike) return Action.Reset;
        if (_secondBowl == PinCount) return Action.Reset;
        if (IsSpare) return Action.Reset;
        return Action.EndGame;
    }

    private static string FreshRackMark(int pins) => pins switch
    {
        PinCount => "X",
        0 => "-",
        _ => Digits(pins),
    };

    private static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);
}
