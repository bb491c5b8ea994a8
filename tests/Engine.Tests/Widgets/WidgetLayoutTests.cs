/*
 * Checks the arithmetic that turns anchors and offsets into window rectangles, the way back from
 * window to reference page, and the fitting of a texture into a box. The window size is passed
 * into each calculation, so one stage can serve any window shape.
 */
using System.Numerics;
using Oskerfell.Engine.Widgets;

namespace Oskerfell.Engine.Tests.Widgets;

public class WidgetLayoutTests
{
    /// <summary>
    /// The page keeps its shape in any window: it is scaled to fit and centred, and anchors are
    /// fractions of the parent box while offsets are reference pixels times the scale.
    /// </summary>
    [Theory]
    // window      anchorMin   anchorMax   offsetMin     offsetMax     expected window rect
    [InlineData(1080, 1920, 0, 0, 0, 0, 100, 200, 300, 400, 100, 200, 200, 200)]
    [InlineData(540, 960, 0, 0, 0, 0, 100, 200, 300, 400, 50, 100, 100, 100)]
    [InlineData(1920, 1080, 0, 0, 0, 0, 0, 0, 1080, 1920, 656.25f, 0, 607.5f, 1080)]
    [InlineData(1080, 1000, 0, 0, 1, 1, 0, 0, 0, 0, 258.75f, 0, 562.5f, 1000)]
    [InlineData(1080, 1920, 0.5f, 1, 0.5f, 1, -100, -150, 100, -50, 440, 1770, 200, 100)]
    [InlineData(540, 960, 0, 0, 1, 0, 20, 10, -20, 90, 10, 5, 520, 40)]
    // offsets that cross collapse the box to nothing rather than turning it inside out
    [InlineData(1080, 1920, 0, 0, 0, 0, 300, 100, 200, 50, 300, 100, 0, 0)]
    public void Boxes_follow_anchors_and_offsets_scaled_to_the_window(
        float windowWidth, float windowHeight, float minX, float minY, float maxX, float maxY,
        float offMinX, float offMinY, float offMaxX, float offMaxY, float x, float y, float width, float height)
    {
        var stage = new WidgetStage();
        // Configure runs after Place, so Stretch overrides the zero size and the holder fills the
        // page. The widget's anchors are thus measured against a parent widget, not the canvas
        // directly.
        var inner = stage.Add<Panel>("Holder", 0, 0, 0, 0, configure: p => p.Stretch());
        var widget = inner.SceneObject.CreateChild("W").Add<Panel>(p =>
        {
            p.AnchorMin = new Vector2(minX, minY);
            p.AnchorMax = new Vector2(maxX, maxY);
            p.OffsetMin = new Vector2(offMinX, offMinY);
            p.OffsetMax = new Vector2(offMaxX, offMaxY);
        });
        // The scale is the smaller of width / 1080 and height / 1920. A 1920 by 1080 window gives
        // 0.5625, so the page is 607.5 wide and starts at (1920 - 607.5) / 2 = 656.25.
        var rect = widget.ScreenRect(new Vector2(windowWidth, windowHeight));

        Assert.Equal(x, rect.X, 2);
        Assert.Equal(y, rect.Y, 2);
        Assert.Equal(width, rect.Width, 2);
        Assert.Equal(height, rect.Height, 2);
    }

    [Fact]
    public void Window_points_map_back_to_the_reference_page()
    {
        var stage = new WidgetStage();
        var screen = new Vector2(1920, 1080);
        var box = stage.Add<Panel>("Box", 300, 700, 200, 100);
        var rect = box.ScreenRect(screen);
        // The box's centre (400, 750) lands at (881.25, 421.875) in this window. Taking off the
        // 656.25 margin and dividing by 0.5625 gives it back; these values are exact in binary, so
        // no tolerance is needed.
        Assert.Equal(new Vector2(400, 750), stage.Canvas.ToReference(rect.Center, screen));
    }

    [Theory]
    [InlineData(200, 100, 400, 400, 0, 100, 400, 200)]
    [InlineData(100, 200, 400, 400, 100, 0, 200, 400)]
    [InlineData(50, 50, 400, 200, 100, 0, 200, 200)]
    public void A_texture_keeps_its_shape_centred_in_its_box(float texW, float texH, float boxW, float boxH, float x, float y, float w, float h)
    {
        var image = new Image { PreserveAspect = true };
        // The smaller of the two box-to-texture ratios is used, even to enlarge: 50 by 50 in 400
        // by 200 gives min(8, 4) = 4, so 200 by 200 with 100 left free on either side.
        Assert.Equal(new Rect(x, y, w, h), image.FitTexture(new Rect(0, 0, boxW, boxH), new Vector2(texW, texH)));
        image.PreserveAspect = false;
        Assert.Equal(new Rect(0, 0, boxW, boxH), image.FitTexture(new Rect(0, 0, boxW, boxH), new Vector2(texW, texH)));
    }
}
