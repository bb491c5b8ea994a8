using System.Numerics;
using Oskerfell.Engine.Input;
using Oskerfell.Engine.Widgets;

namespace Oskerfell.Engine.Tests.Widgets;

public class ValueControlTests
{
    private readonly WidgetStage _stage = new();

    [Fact]
    public void A_toggle_flips_by_pointer_and_keyboard_and_shows_its_checkmark()
    {
        var toggle = _stage.Add<Toggle>("Sounds", 100, 100, 100, 100);
        var check = _stage.Add<Panel>("Check", 20, 20, 60, 60, parent: toggle.SceneObject);
        toggle.Checkmark = check;
        // As a raycast target the caption catches the pointer itself, at x 220 to 620, and the
        // click must still reach the toggle that is its parent.
        var label = _stage.Add<TextLabel>("Label", 120, 0, 400, 100, parent: toggle.SceneObject, configure: t => t.RaycastTarget = true);
        var values = new List<bool>();
        toggle.OnValueChanged.Subscribe(values.Add);
        _stage.Tick();
        Assert.False(check.Enabled);

        _stage.Tap(150, 150);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        _stage.Tap(400, 150); // on its caption
        _stage.PressKey(Key.Space);
        toggle.SetIsOnWithoutNotify(false);
        // The tap turns it on, the caption tap off and Space on again. The silent change to false
        // adds no entry, though the checkmark follows it.
        Assert.Equal([true, false, true], values);
        Assert.False(check.Enabled);
        Assert.NotNull(label);
    }

    [Fact]
    public void In_a_group_one_toggle_is_on_and_clicking_it_again_keeps_it_on()
    {
        var group = _stage.Root.Add<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3)
            .Select(i => _stage.Add<Toggle>($"Level{i}", 100, 100 + i * 150, 100, 100, configure: t => t.Group = group))
            .ToArray();
        toggles[0].IsOn = true;
        _stage.Tick();

        // The third toggle starts at y = 100 + 2 * 150 = 400, so this tap hits it and the group
        // turns the first one off.
        _stage.Tap(150, 450);
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        _stage.Tap(150, 450);
        Assert.True(toggles[2].IsOn);
        Assert.Same(toggles[2], group.ActiveToggle);

        // Until this is set, a click on the toggle that is on leaves it on. Afterwards the group
        // may have no active toggle.
        group.AllowSwitchOff = true;
        _stage.Tap(150, 450);
        Assert.Null(group.ActiveToggle);
    }

    /// <summary>A slider 1000 px wide from x = 40: a press jumps to the point, a drag follows, arrows step.</summary>
    [Theory]
    [InlineData(false, 790, 0.75f, 1040, 1f, 0.9f)]
    [InlineData(true, 330, 1f, 800, 2f, 1f)]
    [InlineData(true, 45, 0f, 560, 2f, 1f)] // grabbing the handle does not jump it
    public void A_slider_takes_its_value_from_presses_drags_and_arrow_keys(bool whole, float pressX, float afterPress, float dragX, float afterDrag, float afterLeft)
    {
        var slider = _stage.Add<Slider>("Quality", 40, 100, 1000, 80, configure: s =>
        {
            s.WholeNumbers = whole;
            s.MaxValue = whole ? 3 : 1;
        });
        // Both anchors sit at one x, so the offsets make the handle 80 px wide around the value's
        // position. At value 0 it covers x 0 to 80, which is why a press at 45 grabs it.
        var handle = _stage.Add<Panel>("Handle", 0, 0, 0, 0, parent: slider.SceneObject, configure: h =>
        {
            h.AnchorMin = Vector2.Zero;
            h.AnchorMax = new Vector2(0, 1);
            h.OffsetMin = new Vector2(-40, 0);
            h.OffsetMax = new Vector2(40, 0);
        });
        slider.Handle = handle;
        var changes = new List<float>();
        slider.OnValueChanged.Subscribe(changes.Add);
        _stage.Tick();

        _stage.Press(pressX, 140);
        // A press at 790 gives (790 - 40) / 1000 = 0.75. With whole numbers up to 3, a press at
        // 330 gives 0.87, which rounds to 1.
        Assert.Equal(afterPress, slider.Value, 3);
        _stage.MoveTo(dragX, 600); // straying off the slider vertically keeps the drag
        _stage.Release();
        Assert.Equal(afterDrag, slider.Value, 3);
        Assert.Equal(40 + 1000 * slider.NormalizedValue, handle.ScreenRect(new Vector2(1080, 1920)).Center.X, 2);

        _stage.PressKey(Key.Left);
        // An arrow moves a whole-number slider by 1 and the 0 to 1 slider by 0.1.
        Assert.Equal(afterLeft, slider.Value, 3);
        Assert.Same(slider, _stage.Events.Focused); // the arrow changed the value, not the focus
        Assert.Equal(slider.Value, changes[^1]);
    }

    [Fact]
    public void A_slider_keeps_its_value_inside_a_changed_range()
    {
        var slider = _stage.Add<Slider>("Quality", 40, 100, 1000, 80, configure: s => s.WholeNumbers = true);
        slider.MaxValue = 5;
        slider.Value = 5;
        // Lowering the maximum pulls the current value of 5 down to 3 at once.
        slider.MaxValue = 3;
        Assert.Equal(3, slider.Value);
        slider.Value = 2.6f;
        Assert.Equal(3, slider.Value);
        // NaN compares false with both ends of a range, so a limit made of plain comparisons would
        // let it through. The slider must end on a real number.
        slider.Value = float.NaN;
        Assert.Equal(0, slider.Value);
    }

    /// <summary>
    /// Builds a dropdown with the box at y 200 to 300 and a caption that the tick fills from the
    /// chosen option, entry 0 at first.
    /// </summary>
    private Dropdown LanguageDropdown(int options)
    {
        var dropdown = _stage.Add<Dropdown>("Language", 100, 200, 880, 100);
        for (var i = 0; i < options; i++) dropdown.Options.Add($"Language {i}");
        var caption = _stage.Add<TextLabel>("Caption", 0, 0, 0, 0, parent: dropdown.SceneObject, configure: t => t.Stretch());
        dropdown.CaptionLabel = caption;
        // A button the open list lies over.
        _stage.Add<Button>("Below", 100, 420, 880, 100);
        _stage.Tick();
        return dropdown;
    }

    [Fact]
    public void A_dropdown_opens_over_other_widgets_and_a_pick_changes_its_value()
    {
        var dropdown = LanguageDropdown(4);
        var picked = new List<int>();
        dropdown.OnValueChanged.Subscribe(picked.Add);
        Assert.Equal("Language 0", dropdown.CaptionLabel!.Text);

        _stage.Tap(500, 250);
        Assert.True(dropdown.IsOpen);
        Assert.Equal(4, dropdown.Items.Count);
        // Item 2 lies where the button below the box is; the list is on top.
        var item = dropdown.Items[2].ScreenRect(new Vector2(1080, 1920)).Center;
        Assert.Same(dropdown.Items[2], _stage.Events.HitTest(item));
        _stage.Tap(item.X, item.Y);
        Assert.False(dropdown.IsOpen);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal([2], picked);
        Assert.Equal("Language 2", dropdown.CaptionLabel.Text);

        _stage.Tap(500, 250);
        // This closes the list without a pick, so the record below still holds the one entry from
        // before.
        _stage.Tap(1000, 1800); // off the list: closes unchanged, and the press goes nowhere else
        Assert.False(dropdown.IsOpen);
        Assert.Equal([2], picked);
    }

    [Fact]
    public void A_dropdown_works_from_the_keyboard_and_Escape_closes_it_unchanged()
    {
        var dropdown = LanguageDropdown(4);
        var picked = new List<int>();
        dropdown.OnValueChanged.Subscribe(picked.Add);
        var backs = 0;
        _stage.Canvas.BackAction.Subscribe(() => backs++);

        // Tab reaches the dropdown because it is the first widget to take focus on this stage.
        // Opening the list moves focus to the current entry, and a pick returns it to the
        // dropdown.
        _stage.PressKey(Key.Tab);
        _stage.PressKey(Key.Enter);
        Assert.True(dropdown.IsOpen);
        Assert.Same(dropdown.Items[0], _stage.Events.Focused);
        _stage.PressKey(Key.Down);
        _stage.PressKey(Key.Down);
        _stage.PressKey(Key.Tab); // focus stays inside the open list
        // Two Downs lead from entry 0 to 2, and Tab moves on to 3 within the list instead of to
        // the button below.
        Assert.Same(dropdown.Items[3], _stage.Events.Focused);
        _stage.PressKey(Key.Enter);
        Assert.Equal([3], picked);
        Assert.Same(dropdown, _stage.Events.Focused);

        _stage.PressKey(Key.Enter);
        _stage.PressKey(Key.Up);
        _stage.PressKey(Key.Escape);
        Assert.False(dropdown.IsOpen);
        // Up had moved the focus off entry 3, so this shows that moving through the list does not
        // change the value until Enter.
        Assert.Equal(3, dropdown.Value);
        Assert.Equal(0, backs); // Escape closed the list; the screen did not go back
        _stage.PressKey(Key.Escape);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void A_long_dropdown_list_scrolls_to_keep_the_chosen_entry_in_view()
    {
        var dropdown = LanguageDropdown(20);
        // Set before opening, since the list scrolls to the chosen entry as it opens.
        dropdown.SetValueWithoutNotify(17);
        _stage.Tap(500, 250);

        // An item's parent is the scrolled content, and that object's parent carries the
        // ScrollView.
        var view = dropdown.Items[0].SceneObject.Parent!.Parent!.Get<ScrollView>()!;
        Assert.True(view.MaxOffset > 0);
        var viewRect = view.ScreenRect(new Vector2(1080, 1920));
        var chosen = dropdown.Items[17].ScreenRect(new Vector2(1080, 1920));
        // The chosen row must lie wholly inside the view, give or take half a pixel for rounding.
        Assert.True(chosen.Y >= viewRect.Y - 0.5f && chosen.Bottom <= viewRect.Bottom + 0.5f);
        Assert.True(viewRect.Bottom <= 1920);
    }

    [Fact]
    public void A_typed_letter_in_an_open_list_jumps_to_the_next_entry_that_starts_with_it()
    {
        var dropdown = _stage.Add<Dropdown>("Country", 100, 200, 880, 100);
        dropdown.Options.AddRange(["Albania", "Belgium", "Benin", "Chad", "Brazil"]);
        _stage.Tick();
        _stage.Tap(500, 250);

        // The search ignores case, starts after the focused entry and wraps round: B goes from 1
        // to 2, then past Chad to 4, then back to 1. A letter without a match leaves the focus
        // where it is.
        foreach (var (typed, expected) in new[] { ("b", 1), ("B", 2), ("b", 4), ("b", 1), ("z", 1), ("c", 3) })
        {
            _stage.Input.TypeText(typed);
            _stage.Tick(2);
            Assert.Same(dropdown.Items[expected], _stage.Events.Focused);
        }
    }

    [Fact]
    public void Letters_typed_in_quick_succession_in_an_open_list_spell_the_entry_to_jump_to()
    {
        var dropdown = _stage.Add<Dropdown>("Country", 100, 200, 880, 100);
        dropdown.Options.AddRange(["Gabon", "Georgia", "Germany", "Ghana", "Romania"]);
        _stage.Tick();
        _stage.Tap(500, 250);

        foreach (var (typed, expected) in new[] { ("G", 1), ("e", 1), ("r", 2), ("x", 2), ("R", 4) })
        {
            _stage.Input.TypeText(typed);
            _stage.Tick(2);
            Assert.Same(dropdown.Items[expected], _stage.Events.Focused);
        }
    }
}
