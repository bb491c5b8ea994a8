namespace Oskerfell.Engine.Animation;

/// <summary>The shape of a tween's progress over its duration.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,

    /// <summary>Pulls back a little before setting off.</summary>
    InBack,

    /// <summary>Overshoots the target a little and settles back onto it.</summary>
    OutBack,

    /// <summary>Lands on the target with a few shrinking bounces.</summary>
    OutBounce,
}
