/*
 * Checks how a ScrollView limits its offset, tells a drag from a tap, and answers the wheel. The
 * constructor builds the view, a stacked column of ten buttons and a list of the rows clicked,
 * then ticks once so that the layout is in place before a test reads it. The view covers x 100 to
 * 700 and y 200 to 700, and its largest offset is 1090 - 500 = 590.
 */
using System.Numerics;
using Oskerfell.Engine.Widgets;

namespace Oskerfell.Engine.Tests.Widgets;

public class ScrollViewTests
{
    private readonly WidgetStage _stage = new();
    private readonly ScrollView _view;
    private readonly List<Button> _rows = new();
    private readonly List<int> _clicks = new();

    /// <summary>A view 500 px tall over ten stacked rows of 100 px with 10 px gaps: 1090 px of content.</summary>
    public ScrollViewTests()
    {
        // With a deceleration rate of 0 the offset after a drag equals the pointer's travel, 300
        // px for 300 px.
        _view = _stage.Add<ScrollView>("List", 100, 200, 600, 500, configure: v => v.DecelerationRate = 0);
        var content = _view.SceneObject.CreateChild("Content");
        var widget = content.Add<Image>(i =>
        {
            i.AnchorMin = Vector2.Zero;
            i.AnchorMax = new Vector2(1, 0);
        });
        content.Add<StackLayout>(s => s.Spacing = 10);
        _view.Content = widget;
        for (var i = 0; i < 10; i++)
        {
            // A copy per pass is needed, since the handlers would otherwise share the loop
            // variable and report its final value.
            var index = i;
            var row = _stage.Add<Button>($"Row{i}", 0, 0, 0, 100, parent: content);
            row.OnClick.Subscribe(() => _clicks.Add(index));
            _rows.Add(row);
        }
        _stage.Tick();
    }

    [Theory]
    [InlineData(-50, 0)]
    [InlineData(200, 200)]
    [InlineData(5000, 590)]
    public void The_offset_is_kept_between_the_start_and_the_end_of_the_content(float scrollTo, float expected)
    {
        _view.ScrollTo(scrollTo);
        Assert.Equal(1090, _view.ContentLength);
        Assert.Equal(expected, _view.Offset);
        _stage.Tick();
        Assert.Equal(200 - expected, _rows[0].ScreenRect(new Vector2(1080, 1920)).Y, 2);
    }

    [Fact]
    public void A_drag_scrolls_instead_of_clicking_the_row_it_started_on_and_stops_at_the_end()
    {
        _stage.Drag(new Vector2(300, 650), new Vector2(300, 350));
        Assert.Empty(_clicks);
        Assert.Equal(300, _view.Offset, 1);

        // Another 600 px would lead to 900, so the offset stops at 590. There y = 650 lies 1040 px
        // into the content, inside the last row at 990 to 1090.
        _stage.Drag(new Vector2(300, 650), new Vector2(300, 50));
        Assert.Equal(590, _view.Offset, 1);

        // A still tap clicks the row under it, here the last one.
        _stage.Tap(300, 650);
        Assert.Equal([9], _clicks);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer_and_clipped_rows_cannot_be_pressed()
    {
        _stage.MoveTo(300, 400);
        _stage.Input.Scroll(new Vector2(0, -2));
        _stage.Tick();
        Assert.Equal(2 * _view.WheelStep, _view.Offset);
        _stage.Input.Scroll(new Vector2(0, 10));
        _stage.Tick();
        Assert.Equal(0, _view.Offset);

        // Row 5 lies at 750..850, below the view's bottom edge at 700.
        Assert.Null(_stage.Events.HitTest(new Vector2(300, 800)));
        // At x = 900 the pointer is to the right of the view, so the wheel must leave it alone.
        _stage.MoveTo(900, 400);
        _stage.Input.Scroll(new Vector2(0, -2));
        _stage.Tick();
        Assert.Equal(0, _view.Offset);
    }
}
