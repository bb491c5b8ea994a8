using System.Numerics;

namespace Oskerfell.Game.Assets.Models;

/// <summary>
/// Sizes of the lane to regulation, in metres. World axes: X across the lane (+X on the bowler's
/// right), Y up with the lane surface at Y = 0, Z down the lane from the foul line at Z = 0 towards
/// the pins.
/// </summary>
public static class LaneDimensions
{
    /// <summary>Foul line to the centre of the head pin's spot.</summary>
    public const float FoulLineToHeadPin = 18.29f;

    /// <summary>Width of the lane bed between the gutters.</summary>
    public const float LaneWidth = 1.0541f;

    public const int BoardCount = 39;

    public const float BoardWidth = LaneWidth / BoardCount;

    /// <summary>Width of each gutter beside the lane bed.</summary>
    public const float GutterWidth = 0.235f;

    /// <summary>Depth of a gutter's curved channel below the lane surface.</summary>
    public const float GutterDepth = 0.0476f;

    /// <summary>Side of the equilateral triangle the pin spots sit on.</summary>
    public const float PinSpacing = 0.3048f;

    /// <summary>Length of the approach behind the foul line.</summary>
    public const float ApproachLength = 4.6f;

    /// <summary>Where the pin deck ends and the pit begins (Z).</summary>
    public const float PinDeckEndZ = FoulLineToHeadPin + 0.8683f;

    /// <summary>Where the pit ends at its back cushion (Z).</summary>
    public const float PitEndZ = PinDeckEndZ + 1.05f;

    /// <summary>Height of the pit floor (below the lane).</summary>
    public const float PitFloorY = -0.35f;

    /// <summary>Where the kickbacks (side walls of the pin deck) begin (Z).</summary>
    public const float KickbackStartZ = FoulLineToHeadPin - 0.75f;

    public const float KickbackHeight = 0.62f;

    public const float KickbackThickness = 0.06f;

    /// <summary>Inner faces of the kickbacks and the outer edges of the gutters (X, either side).</summary>
    public const float HalfWidthWithGutters = LaneWidth / 2 + GutterWidth;

    /// <summary>Front face of the pin-setting machine's housing (Z).</summary>
    public const float MachineFrontZ = FoulLineToHeadPin - 0.55f;

    /// <summary>Underside of the machine's housing (Y).</summary>
    public const float MachineBottomY = 0.62f;

    /// <summary>Top of the machine's housing: high enough to hide pins raised 1.5 m by the machine.</summary>
    public const float MachineTopY = 2.05f;

    /// <summary>Diameter of the ball.</summary>
    public const float BallDiameter = 0.218f;

    public const float BallRadius = BallDiameter / 2;

    /// <summary>Height of a pin.</summary>
    public const float PinHeight = 0.381f;

    /// <summary>Size of the sweep bar: across the lane and gutters, tall, thin along the lane.</summary>
    public static readonly Vector3 SweepBarSize = new(2 * HalfWidthWithGutters - 0.04f, 0.2f, 0.035f);

    /// <summary>The sweep bar's centre while parked up inside the machine.</summary>
    public static readonly Vector3 SweepBarParked = new(0, MachineBottomY + 0.13f, FoulLineToHeadPin - 0.36f);

    /// <summary>The sweep bar's centre when lowered as a guard in front of the pins (its lower edge just above the deck).</summary>
    public static readonly Vector3 SweepBarGuard = new(0, 0.115f, FoulLineToHeadPin - 0.36f);

    /// <summary>The sweep bar's centre at the end of its sweep, over the pit.</summary>
    public static readonly Vector3 SweepBarSwept = new(0, 0.115f, PinDeckEndZ + 0.25f);

    /// <summary>Where the ball waits before a bowl: on the approach, just behind the foul line, resting on the surface.</summary>
    public static readonly Vector3 BallStart = new(0, BallRadius, -0.45f);

    /// <summary>
    /// The spot of pin <paramref name="number"/> (1 to 10) on the deck: pin 1 at the head of the
    /// triangle nearest the bowler, then rows of two, three and four pins, numbered from the bowler's
    /// left (-X) to right.
    /// </summary>
    public static Vector3 PinSpot(int number)
    {
        if (number is < 1 or > 10) throw new ArgumentOutOfRangeException(nameof(number), "Pins are numbered 1 to 10.");
        var row = number switch { 1 => 0, <= 3 => 1, <= 6 => 2, _ => 3 };
        var firstInRow = row * (row + 1) / 2 + 1;
        var place = number - firstInRow;
        var rowDepth = PinSpacing * MathF.Sqrt(3) / 2;
        return new Vector3((place - row / 2f) * PinSpacing, 0, FoulLineToHeadPin + row * rowDepth);
    }
}
