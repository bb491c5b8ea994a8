using System.Numerics;
using Oskerfell.Game.Assets.Models;

namespace Oskerfell.Game.Scenes;

/// <summary>
/// Where the lane's game pieces sit and how its bodies are tuned, in world metres (X across, Y up, Z
/// down the lane from the foul line), kilograms and metres a second. The lane's own sizes are
/// <see cref="LaneDimensions"/>.
/// </summary>
public static class GameSceneLayout
{
    public const float HeadPinZ = LaneDimensions.FoulLineToHeadPin;
    public const int PinCount = 10;

    /// <summary>A 15-pound ball, the weight most bowlers throw: it carries straight pocket and head-on hits as often as real ones do.</summary>
    public const float BallMass = 6.8f;

    /// <summary>
    /// The ball waits just clear of the boards, so it is silent until it is bowled, and low enough that it
    /// lands without a bounce: a hop would cost a spinning ball part of its turn.
    /// </summary>
    public static readonly Vector3 BallStart = LaneDimensions.BallStart + new Vector3(0, 0.003f, 0);

    public const float BallMinSpeed = 3f;
    public const float BallMaxSpeed = 10f;

    /// <summary>Screen pixels a second of drag per metre a second of ball.</summary>
    public const float VelocityFactor = 250f;

    /// <summary>
    /// Pixels of sideways drag per pixel-a-second of sideways velocity: in the 540-pixel-wide window a
    /// slant of a quarter of its width over a drag at a usual speed carries the ball from the head pin
    /// to a corner pin.
    /// </summary>
    public const float SidewaysMultiplier = 3f;

    /// <summary>Metres a tap of a nudge control moves the waiting ball.</summary>
    public const float NudgeStep = 0.05f;

    /// <summary>A regulation pin, 1.53–1.64 kg.</summary>
    public const float PinMass = 1.55f;
    public const float StandingThreshold = 15f;

    /// <summary>The counter's volume starts behind the waiting ball and ends this far down the lane, short of the head pin.</summary>
    public const float CounterStartZ = -4f, CounterEndZ = 17.4f;

    /// <summary>Beyond this the camera stops following the ball, well short of the pins.</summary>
    public const float CameraStopZ = 13.5f;
}
