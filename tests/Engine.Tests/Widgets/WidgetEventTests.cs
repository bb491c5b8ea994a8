/*
 * Runs the widget event system end to end: which widget a press lands on, when a button clicks,
 * how the keyboard focus moves, and how canvases stacked by sort order share presses and keys. The
 * tests build widgets on a WidgetStage, let a frame pass so they are in place, then drive the
 * simulated pointer and keys. The stage's input helpers tick the host themselves, so the
 * assertions after them see the handled result. Positions are reference pixels, which equal window
 * pixels on this stage.
 */
using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;
using Oskerfell.Engine.Widgets;

namespace Oskerfell.Engine.Tests.Widgets;

public class WidgetEventTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so widgets, focus and pointer state
    /// do not carry over from one test to the next.
    /// </summary>
    private readonly WidgetStage _stage = new();

    [Fact]
    public void Presses_land_on_the_topmost_widget_in_draw_order()
    {
        // Low covers 100 to 500 on both axes and High 300 to 700, so they overlap from 300 to 500.
        // Child is placed relative to Low and so covers 100 to 200 in the window.
        var low = _stage.Add<Button>("Low", 100, 100, 400, 400);
        var high = _stage.Add<Button>("High", 300, 300, 400, 400);
        var child = _stage.Add<Button>("Child", 0, 0, 100, 100, parent: low.SceneObject);
        var label = _stage.Add<TextLabel>("Caption", 300, 300, 100, 100);
        var overlay = _stage.Host.CreateObject("Overlay");
        overlay.Add<Canvas>(c => c.SortOrder = 5);
        var popup = _stage.Add<Button>("Popup", 450, 450, 100, 100, parent: overlay);
        // A canvas made later but sorted lower is drawn first, so it is below.
        var under = _stage.Host.CreateObject("Under");
        // The under canvas holds a button as large as the page, so a point that misses the other
        // widgets still hits something, as (900, 900) does below.
        under.Add<Canvas>(c => c.SortOrder = -1);
        _stage.Add<Button>("Hidden", 0, 0, 1080, 1920, parent: under);
        _stage.Tick();

        // HitTest takes window points with a top-left origin directly. Low, High, the caption and
        // Hidden all contain (350, 350).
        Assert.Same(high, _stage.Events.HitTest(new Vector2(350, 350)));    // later sibling over earlier; a label lets presses through
        Assert.Same(child, _stage.Events.HitTest(new Vector2(150, 150)));   // a child over its parent
        Assert.Same(low, _stage.Events.HitTest(new Vector2(250, 150)));
        Assert.Same(popup, _stage.Events.HitTest(new Vector2(500, 500)));   // higher sort order over everything
        Assert.Equal("Hidden", _stage.Events.HitTest(new Vector2(900, 900))!.Name);

        // No tick follows these changes: hit testing must see the active flag and RaycastTarget as
        // they are at the time of the call.
        high.SceneObject.SetActive(false);
        Assert.Same(low, _stage.Events.HitTest(new Vector2(350, 350)));
        label.RaycastTarget = true;
        Assert.Same(label, _stage.Events.HitTest(new Vector2(350, 350)));
    }

    /// <summary>The lane's drag-to-bowl area under the widgets hears only presses that miss them.</summary>
    [Fact]
    public void Widgets_claim_their_presses_before_the_lane()
    {
        // The lane object has no canvas or widget. The probe sits beside the DragArea on the same
        // object and logs the drags that reach it.
        var lane = _stage.Host.CreateObject("Lane");
        var drags = new List<string>();
        lane.Add<DragArea>();
        lane.Add<DragProbe>(p => p.Seen = drags);
        var button = _stage.Add<Button>("Play", 100, 1600, 400, 200);
        var clicks = 0;
        button.OnClick.Subscribe(() => clicks++);
        var disabled = _stage.Add<Button>("Off", 600, 1600, 400, 200, configure: b => b.Interactable = false);
        _stage.Tick();

        // Both drags start on a button and end 600 pixels above its top edge. The second starts on
        // the disabled button, which must still claim the press rather than let it fall through to
        // the lane.
        _stage.Drag(new Vector2(200, 1700), new Vector2(200, 1000));
        _stage.Drag(new Vector2(700, 1700), new Vector2(700, 1000));
        Assert.Empty(drags);
        Assert.Equal(0, clicks); // the release was off the button

        // x = 540 lies in the gap between the buttons, which end at 500 and begin at 600, and y =
        // 1200 is above both, so this press reaches the lane.
        _stage.Drag(new Vector2(540, 1200), new Vector2(540, 400));
        Assert.Equal(["begin", "end"], drags);
        // IsOverWidgets takes pointer positions in the input system's space, hence the conversion
        // that HitTest does without.
        Assert.True(_stage.Events.IsOverWidgets(_stage.Input.FromWindowPixels(new Vector2(200, 1700))));
        Assert.False(_stage.Events.IsOverWidgets(_stage.Input.FromWindowPixels(new Vector2(540, 1200))));
        Assert.False(disabled.IsPointerDown);
    }

    /// <summary>
    /// Logs only the two ends of a drag. OnDrag stays silent so that the expected list does not
    /// depend on how many frames the drag takes. Seen has no usable default and must be set before
    /// the first drag.
    /// </summary>
    private sealed class DragProbe : Component, IDragHandler
    {
        public List<string> Seen = null!;
        public void OnDragBegin(PointerEventData pointer) => Seen.Add("begin");
        public void OnDrag(PointerEventData pointer) { }
        public void OnDragEnd(PointerEventData pointer) => Seen.Add("end");
    }

    [Fact]
    public void A_button_clicks_only_when_released_on_itself_and_only_while_interactable()
    {
        var button = _stage.Add<Button>("Play", 100, 100, 400, 200);
        var clicks = 0;
        button.OnClick.Subscribe(() => clicks++);
        _stage.Tick();

        _stage.Tap(300, 200);
        Assert.Equal(1, clicks);

        // The press is inside the button, which spans 100 to 500 by 100 to 300, and the release at
        // (800, 800) is outside, so the count stays at 1.
        _stage.Press(300, 200);
        _stage.MoveTo(800, 800);
        _stage.Release();
        Assert.Equal(1, clicks);

        // Leaving and coming back before the release still clicks, as on a phone.
        _stage.Press(300, 200);
        _stage.MoveTo(800, 800);
        _stage.MoveTo(310, 210);
        _stage.Release();
        Assert.Equal(2, clicks);

        // The pointer and the keyboard are both tried, since either can activate a button; the
        // count must stay at 2.
        button.Interactable = false;
        _stage.Tap(300, 200);
        _stage.PressKey(Key.Enter);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_buttons_graphic_takes_the_colour_of_each_state_fading_over_the_set_duration()
    {
        // Each state has a colour of its own, so a tint identifies its state. The fade is set in
        // whole frames so that the ticks below can be counted against it.
        var colors = ColorSet.Default with
        {
            Normal = new Vector4(1, 1, 1, 1),
            Highlighted = new Vector4(0.8f, 0.8f, 0.8f, 1),
            Pressed = new Vector4(0.4f, 0.4f, 0.4f, 1),
            Selected = new Vector4(0.6f, 0.6f, 1, 1),
            Disabled = new Vector4(0.2f, 0.2f, 0.2f, 0.5f),
            Multiplier = 1,
            FadeDuration = 4 * WidgetStage.Frame,
        };
        var graphic = _stage.Add<Panel>("Face", 100, 100, 400, 200);
        var button = _stage.Add<Button>("Play", 100, 100, 400, 200, configure: b =>
        {
            b.Colors = colors;
            b.TargetGraphic = graphic;
        });
        // The button becomes a child of the graphic it tints and is stretched over it, so the two
        // cover the same area and the button, being the child, takes the pointer.
        button.SceneObject.Transform.SetParent(graphic.SceneObject.Transform, keepWorld: false);
        button.Stretch();
        _stage.Tick();
        Assert.Equal(SelectionState.Normal, button.State);
        Assert.Equal(colors.Normal, graphic.Tint);

        // MoveTo passes one frame and the next Tick another, so the four-frame fade from 1 to 0.8
        // is still under way. State changes at once; only the tint lags behind.
        _stage.MoveTo(300, 200);
        Assert.Equal(SelectionState.Highlighted, button.State);
        _stage.Tick();
        Assert.InRange(graphic.Tint.X, 0.81f, 0.99f); // on its way
        // Four more frames outlast the fade, and the exact comparison requires it to land on the
        // target colour, not just near it.
        _stage.Tick(4);
        Assert.Equal(colors.Highlighted, graphic.Tint);

        _stage.Press(300, 200);
        Assert.Equal(SelectionState.Pressed, button.State);
        _stage.MoveTo(800, 800);
        Assert.Equal(SelectionState.Normal, button.State); // held, but a release here would not click
        _stage.Release();

        // The pointer was left at (800, 800), off the button, so the focus alone decides the state
        // here.
        _stage.PressKey(Key.Tab);
        Assert.Equal(SelectionState.Selected, button.State);
        _stage.Tick(5);
        Assert.Equal(colors.Selected, graphic.Tint);

        // The button still had the focus when it was disabled, so Disabled must win over Selected.
        button.Interactable = false;
        _stage.Tick(5);
        Assert.Equal(SelectionState.Disabled, button.State);
        Assert.Equal(colors.Disabled, graphic.Tint);
        Assert.Equal(Vector4.One, graphic.Color); // the scene's own colour is left alone
    }

    [Fact]
    public void Tab_and_arrows_move_the_focus_and_Enter_or_Space_activate_it()
    {
        var clicked = new List<string>();
        Button Make(string name, float x, float y)
        {
            var b = _stage.Add<Button>(name, x, y, 300, 150);
            b.OnClick.Subscribe(() => clicked.Add(name));
            return b;
        }
        // The buttons form a two by two grid whose lower right one is disabled. Creation order and
        // reading order agree, so Tab runs TopLeft, TopRight, BottomLeft.
        var topLeft = Make("TopLeft", 100, 100);
        var topRight = Make("TopRight", 600, 100);
        var bottomLeft = Make("BottomLeft", 100, 500);
        Make("Skipped", 600, 500).Interactable = false;
        _stage.Tick();

        _stage.PressKey(Key.Tab);
        Assert.Same(topLeft, _stage.Events.Focused);
        Assert.True(_stage.Events.FocusVisible);
        _stage.PressKey(Key.Tab);
        Assert.Same(topRight, _stage.Events.Focused);
        // The first of these two presses reaches BottomLeft; the second passes over the disabled
        // button and returns to the start.
        _stage.PressKey(Key.Tab);
        _stage.PressKey(Key.Tab);
        Assert.Same(topLeft, _stage.Events.Focused); // wraps, skipping the disabled one
        _stage.PressKey(Key.Tab, shift: true);
        Assert.Same(bottomLeft, _stage.Events.Focused);

        _stage.PressKey(Key.Up);
        Assert.Same(topLeft, _stage.Events.Focused);
        _stage.PressKey(Key.Right);
        Assert.Same(topRight, _stage.Events.Focused);
        _stage.PressKey(Key.Right); // nothing further right
        Assert.Same(topRight, _stage.Events.Focused);
        _stage.PressKey(Key.Down); // the one below is disabled: the nearest control lower down
        Assert.Same(bottomLeft, _stage.Events.Focused);

        // The focus is on BottomLeft, so Enter clicks that; Up then moves to TopLeft, which Space
        // clicks.
        _stage.PressKey(Key.Enter);
        _stage.PressKey(Key.Up);
        _stage.PressKey(Key.Space);
        Assert.Equal(["BottomLeft", "TopLeft"], clicked);
    }

    [Fact]
    public void A_modal_canvas_keeps_presses_and_keys_from_the_screen_below()
    {
        var clicks = 0;
        var button = _stage.Add<Button>("Play", 100, 100, 400, 200);
        button.OnClick.Subscribe(() => clicks++);
        _stage.Tick();
        // Gives the button the focus before the dialog exists, so the Enter below would click it
        // if the modal canvas let keys through.
        _stage.PressKey(Key.Tab);
        var dialog = _stage.Host.CreateObject("Dialog");
        dialog.Add<Canvas>(c =>
        {
            c.SortOrder = 10;
            c.Modal = true;
        });
        _stage.Tick();

        // The dialog has no widgets of its own: the modal flag alone must block the tap and the
        // key, and make IsOverWidgets true across the window.
        _stage.Tap(300, 200);
        _stage.PressKey(Key.Enter);
        Assert.Equal(0, clicks);
        Assert.True(_stage.Events.IsOverWidgets(_stage.Input.FromWindowPixels(new Vector2(900, 1800))));

        dialog.SetActive(false);
        // Enter works again without another Tab, so the button's focus must outlast the dialog.
        _stage.PressKey(Key.Enter);
        Assert.Equal(1, clicks);

        // A drag on the lane under way when the dialog opens never ends on the lane.
        var drags = new List<string>();
        var lane = _stage.Host.CreateObject("Lane");
        lane.Add<DragArea>();
        lane.Add<DragProbe>(p => p.Seen = drags);
        // The drag begins on the press itself, before the dialog returns. A drag handler therefore
        // cannot count on an OnDragEnd for every OnDragBegin.
        _stage.Press(540, 1200);
        dialog.SetActive(true);
        _stage.MoveTo(540, 600);
        _stage.Release();
        Assert.Equal(["begin"], drags);

        // Nor do the arrows reach a slider under the dialog that had the focus.
        var slider = _stage.Add<Slider>("Volume", 100, 400, 600, 80, configure: s => s.Value = 0.5f);
        // The dialog is still open, so the focus is set directly instead of through Tab.
        _stage.Events.Focus(slider);
        _stage.PressKey(Key.Left);
        Assert.Equal(0.5f, slider.Value);
    }

    [Fact]
    public void Escape_goes_back_on_the_topmost_canvas_that_listens()
    {
        var screenBacks = 0;
        var dialogBacks = 0;
        _stage.Canvas.BackAction.Subscribe(() => screenBacks++);
        var dialog = _stage.Host.CreateObject("Dialog");
        var dialogCanvas = dialog.Add<Canvas>(c => c.SortOrder = 10);
        dialogCanvas.BackAction.Subscribe(() => dialogBacks++);
        var silent = _stage.Host.CreateObject("Toast");
        silent.Add<Canvas>(c => c.SortOrder = 20);
        _stage.Tick();

        // The toast on sort order 20 has no subscriber and is passed over, so the dialog on 10
        // answers. One press reaches one canvas: the screen's count stays at 0.
        _stage.PressKey(Key.Escape);
        Assert.Equal((0, 1), (screenBacks, dialogBacks));
        dialog.SetActive(false);
        // Key.Back must act as Escape does. With the dialog inactive, the screen's canvas is the
        // next listener down.
        _stage.PressKey(Key.Back);
        Assert.Equal((1, 1), (screenBacks, dialogBacks));

        // A modal canvas that does not listen still keeps the back key from the screen below.
        silent.Get<Canvas>()!.Modal = true;
        _stage.PressKey(Key.Escape);
        Assert.Equal((1, 1), (screenBacks, dialogBacks));
    }
}
