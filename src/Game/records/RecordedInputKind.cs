namespace Oskerfell.Game.Records;

/// <summary>What the player did on the lane.</summary>
public enum RecordedInputKind
{
    /// <summary>The ball was released with a velocity and a side spin.</summary>
    Launch,

    /// <summary>The waiting ball was nudged sideways.</summary>
    Nudge,

    /// <summary>The bowl under way was abandoned for no pins.</summary>
    Reset,

    /// <summary>The player left the game before its end: the frames already settled count.</summary>
    Leave,

    /// <summary>The player hurried the quick lane's machine through the rest of its cycle.</summary>
    Hurry,
}
