namespace Oskerfell.Game.Records;

/// <summary>Why a game record was refused.</summary>
public enum RecordFault
{
    /// <summary>Larger than <see cref="GameRecordFormat.MaxBytes"/>.</summary>
    Oversized,

    /// <summary>Not a record: bad JSON, a missing, extra or repeated field, a value of the wrong kind or out of range.</summary>
    Malformed,

    /// <summary>A record layout or lane rules version this build does not know.</summary>
    UnknownVersion,

    /// <summary>A launch or a nudge that no drag and no button can produce.</summary>
    ImpossibleInput,
}
