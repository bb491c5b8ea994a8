namespace Oskerfell.Backend.Server.Verification;

/// <summary>Why a game record proves nothing, as the player who sent it is told.</summary>
public enum RecordRefusal
{
    /// <summary>The submission carried no record.</summary>
    Missing,

    /// <summary>The record is larger than a record can be.</summary>
    TooLarge,

    /// <summary>The record is not a record: bad JSON, a missing or extra field, a value out of range.</summary>
    Malformed,

    /// <summary>A record layout or lane rules version this service does not play.</summary>
    UnknownVersion,

    /// <summary>A launch or nudge no drag or button can produce, or a launch while the ball was not waiting.</summary>
    ImpossibleInput,

    /// <summary>Played again, the game scores other than the submission claims.</summary>
    ScoreMismatch,

    /// <summary>Another player already filed this very game.</summary>
    FiledByAnother,
}
