using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;
using Oskerfell.Engine.Widgets;
using Raylib_cs;
using Image = Oskerfell.Engine.Widgets.Image;

namespace Oskerfell.Engine.Desktop.Tests;

/// <summary>Widgets drawn in a real window (under a virtual display in CI) and read back as pixels.</summary>
[Collection(RenderedWindowCollection.Name)]
public sealed class RenderedWidgetTests(RenderedWindow rendered)
{
    private static readonly string Assets = RenderedWindow.Assets;
    private readonly DesktopWindow _window = rendered.Window;
    private readonly FontLibrary _fonts = rendered.Fonts;

    /// <summary>The headless measure is what the overflow checks rely on; it must agree with what is drawn.</summary>
    [Theory]
    [InlineData("Fonts/punk kid", "", "Zombie sounds on the lane")]
    [InlineData("Fonts/NotoSansUI-Bold", "", "Einstellungen und Benachrichtigungen")]
    [InlineData("Fonts/NotoSansUI-Bold", "ja", "日本語 Options")]
    public void Text_measured_from_the_font_file_matches_the_drawn_width(string font, string variant, string text)
    {
        var drawn = _fonts.Get(font, variant).Measure(text, 48);
        var measured = new FontMetricsLibrary(Assets).MetricsFor(font, variant).Measure(text, 48);
        Assert.InRange(measured, drawn - 0.5f, drawn + 0.5f);
    }

    [Fact]
    public void A_scroll_view_clips_its_content_and_a_focused_control_gets_a_ring()
    {
        var host = new GameHost(new SteppedTime());
        var screen = _window.ScreenSize;
        InputState.Of(host).ScreenSize = screen;
        var root = host.CreateObject("Canvas");
        root.Add<Canvas>();
        var view = root.CreateChild("View").Add<ScrollView>(v => v.Place(100, 400, 880, 600));
        var content = view.SceneObject.CreateChild("Content").Add<Image>(i =>
        {
            i.AnchorMin = Vector2.Zero;
            i.AnchorMax = new Vector2(1, 0);
            i.OffsetMax = new Vector2(0, 1600);
            i.Color = new Vector4(1, 0, 0, 1);
        });
        view.Content = content;
        var button = root.CreateChild("Button").Add<Button>(b =>
        {
            b.Place(300, 1300, 480, 200);
            b.Color = new Vector4(0, 0, 1, 1);
            b.Roundness = 0;
        });
        var events = WidgetEventSystem.Of(host);
        events.FocusRingColor = new Vector4(0, 1, 0, 1);
        host.Tick(1f / 60);
        events.Focus(button, visible: true);
        host.Tick(1f / 60);

        _window.DrawFrame(host);
        _window.DrawFrame(host);
        var pixels = RenderedWindow.ReadScreen();

        Color At(float refX, float refY)
        {
            var scale = root.Get<Canvas>()!.Scale(screen);
            var originX = (screen.X - 1080 * scale) / 2;
            var originY = (screen.Y - 1920 * scale) / 2;
            return pixels((int)(originX + refX * scale), (int)(originY + refY * scale));
        }

        Assert.True(IsRed(At(540, 700)), "inside the view the content shows");
        Assert.False(IsRed(At(540, 1100)), "below the view the content is clipped");
        Assert.False(IsRed(At(540, 350)), "above the view nothing is drawn");
        var ring = At(540, 1300 - 8);
        Assert.True(ring.G > 200 && ring.R < 60 && ring.B < 60, $"a green ring just above the focused button, found {ring.R},{ring.G},{ring.B}");
    }

    private static bool IsRed(Color c) => c.R > 200 && c.G < 60 && c.B < 60;
}
