namespace Oskerfell.Game.Scoring;

public sealed partial class Frame
{
    /// <summary>How a frame stands; the numbers are fixed because scenes and saved games use them.</summary>
    public enum Status
    {
        Strike = 0,
        Spare = 1,
        Open = 2,
        Incomplete = 3,
    }
}
