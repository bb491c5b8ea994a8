/*
 * Checks how a TextField takes typed text and when it hands it over. The constructor sets up a
 * field of at most 6 characters with a label, and records finished edits in _ended and the
 * screen's back actions in _backs. Tests focus the field with a tap, send characters with Type and
 * keys with PressKey, then compare both records.
 */
using Oskerfell.Engine.Input;
using Oskerfell.Engine.Widgets;

namespace Oskerfell.Engine.Tests.Widgets;

public sealed class TextFieldTests
{
    private readonly WidgetStage _stage = new();
    private readonly TextField _field;
    private readonly TextLabel _label;
    private readonly List<string> _ended = new();
    private int _backs;

    public TextFieldTests()
    {
        _field = _stage.Add<TextField>("Name", 100, 100, 600, 100, configure: f =>
        {
            f.MaxLength = 6;
            f.Placeholder = "Type a name";
        });
        _label = _field.SceneObject.CreateChild("Text").Add<TextLabel>(t => t.Stretch());
        _field.TextLabel = _label;
        _field.OnEndEdit.Subscribe(_ended.Add);
        _stage.Canvas.BackAction.Subscribe(() => _backs++);
        _stage.Tick();
    }

    /// <summary>
    /// The text waits in the input until the tick delivers it to the focused widget.
    /// </summary>
    private void Type(string text)
    {
        _stage.Input.TypeText(text);
        _stage.Tick();
    }

    [Fact]
    public void A_click_starts_typing_that_keeps_to_the_rules_and_Enter_hands_over_the_text_once()
    {
        Assert.Equal("Type a name", _label.Text);
        _stage.Tap(400, 150);
        Assert.True(_field.IsEditing);

        Type("Bo\u0007n e");
        _stage.PressKey(Key.Backspace);
        Type("sXYZ");
        // The control character is dropped, leaving "Bon e". Backspace makes it "Bon ", and of
        // "sXYZ" two characters fit before the limit of 6.
        Assert.Equal("Bon sX", _field.Text);
        Assert.Empty(_ended);

        _stage.PressKey(Key.Enter);
        Assert.False(_field.IsEditing);
        Assert.Equal(["Bon sX"], _ended);
        Assert.Equal("Bon sX", _label.Text);

        // Starting again and leaving the text as it was hands nothing over.
        _stage.Tap(400, 150);
        _stage.PressKey(Key.Enter);
        Assert.Single(_ended);
    }

    [Fact]
    public void While_typing_Space_and_Escape_belong_to_the_field_not_the_screen()
    {
        _stage.Tap(400, 150);
        Type("a");
        _stage.Input.PressKey(Key.Space);
        Type(" ");
        _stage.Input.ReleaseKey(Key.Space);
        // This Escape ends the edit and hands over the text, so the screen does not see it. With
        // the field no longer editing, the next one goes back.
        _stage.PressKey(Key.Escape);
        Assert.Equal(0, _backs);
        Assert.Equal(["a "], _ended);

        _stage.PressKey(Key.Escape);
        Assert.Equal(1, _backs);
    }

    [Fact]
    public void Focus_moving_away_ends_the_edit_and_filling_from_settings_hands_nothing_over()
    {
        var other = _stage.Add<Button>("Other", 100, 400, 300, 100);
        _field.SetTextWithoutNotify("Ghoul-of-the-night");
        // Text set from code is cut to the limit as well. Backspace then removes the dash at its
        // end, and the tap on the other button finishes the edit.
        Assert.Equal("Ghoul-", _field.Text);
        _stage.Tap(400, 150);
        _stage.PressKey(Key.Backspace);
        _stage.Tap(250, 450);
        Assert.Same(other, _stage.Events.Focused);
        Assert.Equal(["Ghoul"], _ended);
    }
}
