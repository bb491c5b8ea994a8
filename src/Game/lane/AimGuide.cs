using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Game.Assets.Models;
using Oskerfell.Game.Frontend;

namespace Oskerfell.Game.Lane;

/// <summary>
/// A bright dotted line on the lane while the player drags: where the ball would go if let go now,
/// straight out along the drag's slant and bent by its spin as the oil pattern predicts. Gone as the
/// ball is released, and never shown when the player has switched it off.
/// </summary>
public sealed class AimGuide : Component
{
    /// <summary>The drag the guide follows.</summary>
    public BallDragLaunch? Launcher;

    /// <summary>The lane's dressing, as the ball feels it.</summary>
    public OilPattern Oil = OilPattern.Standard;

    /// <summary>Where the line ends (Z, metres): the head pin.</summary>
    public float EndZ;

    /// <summary>The dots, in order from the ball; each is placed on the line or hidden.</summary>
    public SceneObject[] Dots = [];

    /// <summary>Height of the dots' centres above the boards, metres.</summary>
    public float HoverHeight = 0.004f;

    private const float Gravity = 9.81f;

    private readonly BallPath _path = new();
    private Ball _ball = null!;
    private bool _wanted;
    private bool _wasDragging;
    private bool _shown;

    protected override void OnLoad()
    {
        _ball = Launcher?.GetComponent<Ball>() ?? throw new InvalidOperationException($"{Name} has no drag to follow.");
        foreach (var dot in Dots) dot.SetActive(false);
    }

    protected override void OnLateFrame()
    {
        var dragging = Launcher!.IsDragging;
        // The stored choice is read as each drag begins, so a change in the options holds from the next ball.
        if (dragging && !_wasDragging) _wanted = PlayerPrefsManager.GetShowAimGuide();
        _wasDragging = dragging;

        if (!dragging || !_wanted || _ball.IsBallInPlay || !_ball.SceneObject.ActiveSelf || !Launcher.PlanNow(out var drag, out var rpm))
        {
            if (_shown) Hide();
            return;
        }
        var start = _ball.Transform.Position;
        var velocity = _ball.LaunchVelocity(drag);
        _path.Plan(Oil, LaneDimensions.BallRadius, Gravity, new Vector2(start.X, start.Z), new Vector2(velocity.X, velocity.Z), _ball.Spin(velocity, rpm));
        var spacing = (EndZ - start.Z) / Dots.Length;
        for (var i = 0; i < Dots.Length; i++)
        {
            var time = _path.TimeAtZ(start.Z + (i + 1) * spacing);
            var dot = Dots[i];
            if (float.IsPositiveInfinity(time))
            {
                dot.SetActive(false);
                continue;
            }
            var at = _path.PositionAt(time);
            // Past the boards the ball drops into the gutter and runs down its middle.
            var height = HoverHeight;
            if (MathF.Abs(at.X) > LaneDimensions.LaneWidth / 2)
            {
                at.X = MathF.Sign(at.X) * (LaneDimensions.LaneWidth + LaneDimensions.GutterWidth) / 2;
                height -= LaneDimensions.GutterDepth;
            }
            dot.Transform.Position = new Vector3(at.X, height, at.Y);
            dot.SetActive(true);
        }
        _shown = true;
    }

    private void Hide()
    {
        foreach (var dot in Dots) dot.SetActive(false);
        _shown = false;
    }
}
