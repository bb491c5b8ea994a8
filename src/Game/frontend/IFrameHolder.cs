using Oskerfell.Game.Scoring;

namespace Oskerfell.Game.Frontend;

/// <summary>Whatever carries the frames of the game just finished from the lane to the final screen.</summary>
public interface IFrameHolder
{
    /// <summary>The finished game's frames, frame 1 first; empty when no game has finished.</summary>
    IReadOnlyList<Frame> framesList { get; }
}
