using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;
using Oskerfell.Engine.Widgets;

namespace Oskerfell.Tests.Shared;

/// <summary>A finger's tap on a control, given through the host's pointer as a player's would be.</summary>
public static class WidgetTap
{
    /// <summary>Starts a tap at the middle of <paramref name="widget"/>; the frames the caller runs next play it.</summary>
    public static void On(GameHost host, Widget widget)
    {
        var input = InputState.Of(host);
        var rect = widget.ScreenRect(input.ScreenSize);
        input.Simulate(PointerScript.Tap(input.FromWindowPixels(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2))));
    }
}
