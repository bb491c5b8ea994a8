namespace Oskerfell.Game.Scoring;

public sealed partial class Frame
{
    /// <summary>What the lane machinery must do after the latest bowl.</summary>
    public enum Action
    {
        /// <summary>Sweep away the fallen pins and keep the standing ones for another bowl at the same rack.</summary>
        Tidy = 0,

        /// <summary>Set up a full new rack inside the tenth frame.</summary>
        Reset = 1,

        /// <summary>This frame is finished; the next one starts with a full rack.</summary>
        EndTurn = 2,

        /// <summary>The game is over.</summary>
        EndGame = 3,
    }
}
