using System.Numerics;
using Oskerfell.Engine.Core;

namespace Oskerfell.Game.Lane;

/// <summary>Keeps the camera at a fixed offset behind the ball until the ball nears the pins.</summary>
public sealed class CameraController : Component
{
    public Ball? GameBall;

    /// <summary>Down-lane world Z (metres) beyond which the camera stops following.</summary>
    public float maxBallZPosition = 18.9f;

    private Vector3 _ballOffset;

    protected override void OnFirstFrame()
    {
        if (GameBall is not null) _ballOffset = Transform.Position - GameBall.Transform.Position;
    }

    protected override void OnLateFrame()
    {
        if (GameBall is null || GameBall.IsDestroyed) return;
        var ball = GameBall.Transform.Position;
        if (ball.Z <= maxBallZPosition) Transform.Position = ball + _ballOffset;
    }
}
