using System.Numerics;

namespace Oskerfell.Game.Scenes;

/// <summary>
/// Sizes and places of the lane in world metres (X across, Y up, Z down the lane from the foul line)
/// and the tunings of its bodies. Lane dimensions follow the regulation ones.
/// </summary>
public static class GameSceneLayout
{
    public const float LaneHalfWidth = 0.525f;
    public const float HeadPinZ = 18.29f;
    public const float DeckEndZ = 19.16f;
    public const float ApproachStartZ = -5f;
    public const float GutterWidth = 0.235f;
    public const float GutterDepth = 0.09f;
    public const float PitDepth = 0.45f;
    public const float PitBackZ = 20.3f;

    public const float BallRadius = 0.109f;
    public const float BallMass = 6.8f;

    /// <summary>The ball waits just clear of the boards, so it is silent until it is bowled.</summary>
    public static readonly Vector3 BallStart = new(0, BallRadius + 0.02f, -0.5f);

    public const float BallMinSpeed = 3f;
    public const float BallMaxSpeed = 10f;

    /// <summary>Screen pixels a second of drag per metre a second of ball.</summary>
    public const float VelocityFactor = 250f;

    /// <summary>Pixels of sideways drag per pixel-a-second of sideways velocity.</summary>
    public const float SidewaysMultiplier = 8f;

    /// <summary>Metres a tap of a nudge control moves the waiting ball.</summary>
    public const float NudgeStep = 0.05f;

    public const float PinMass = 1.5f;
    public const float PinHeight = 0.38f;
    public const float StandingThreshold = 15f;

    /// <summary>The counter's volume spans the approach and lane and ends this far short of the head pin.</summary>
    public const float CounterEndZ = 17.4f;

    /// <summary>Beyond this the camera stops following the ball, well short of the pins.</summary>
    public const float CameraStopZ = 13.5f;

    public static readonly Vector3 CameraOffset = new(0, 0.85f, -2.1f);

    /// <summary>Spots of pins 1 to 10 relative to the head pin's spot: rows 0.264 m apart, pins 0.3048 m apart.</summary>
    public static readonly Vector2[] PinSpots =
    [
        new(0, 0),
        new(-0.1524f, 0.2640f), new(0.1524f, 0.2640f),
        new(-0.3048f, 0.5279f), new(0, 0.5279f), new(0.3048f, 0.5279f),
        new(-0.4572f, 0.7919f), new(-0.1524f, 0.7919f), new(0.1524f, 0.7919f), new(0.4572f, 0.7919f),
    ];
}
