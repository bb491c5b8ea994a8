using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;

namespace Oskerfell.Game.Frontend;

/// <summary>Shows how far the splash has come by stretching a fill across its track.</summary>
public sealed class ProgressBar : Component
{
    public SplashController? Source;
    public Widget? Fill;

    protected override void OnLateFrame()
    {
        if (Source is null || Fill is null) return;
        Fill.AnchorMax = new Vector2(Math.Clamp(Source.Progress, 0, 1), Fill.AnchorMax.Y);
    }
}
