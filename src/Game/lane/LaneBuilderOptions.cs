namespace Oskerfell.Game.Lane;

/// <summary>Choices for one build of the lane.</summary>
public sealed record LaneBuilderOptions
{
    /// <summary>Seeds the choice of each pin's skin, so a run with the same seed looks the same.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Where the camera starts.</summary>
    public LaneBuilderCameraView CameraView { get; init; } = LaneBuilderCameraView.Bowler;

    /// <summary>Shows the pins as fallen ragdolls (a still for checking the ragdoll's parts).</summary>
    public bool FallenPins { get; init; }

    /// <summary>Puts the sweep bar down in front of the pins instead of parked in the machine.</summary>
    public bool SweeperLowered { get; init; }
}
