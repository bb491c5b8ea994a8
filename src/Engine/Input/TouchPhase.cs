namespace Oskerfell.Engine.Input;

/// <summary>What a finger did in the current frame.</summary>
public enum TouchPhase
{
    /// <summary>Touched down this frame.</summary>
    Began,

    /// <summary>Still down and moved since the last frame.</summary>
    Moved,

    /// <summary>Still down and did not move.</summary>
    Stationary,

    /// <summary>Lifted this frame; gone next frame.</summary>
    Ended,

    /// <summary>Taken away by the system (a call, a gesture); gone next frame.</summary>
    Canceled,
}
