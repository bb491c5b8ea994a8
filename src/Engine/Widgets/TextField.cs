using System.Text;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;

namespace Oskerfell.Engine.Widgets;

/// <summary>
/// A single line of text the player types. A click (or the keyboard focus) starts editing: typed
/// characters that <see cref="Accepts"/> are added up to <see cref="MaxLength"/>, Backspace takes
/// the last one away, and Enter, Escape or the focus moving on ends the edit, raising
/// <see cref="OnEndEdit"/> when the text changed. While editing, the field keeps the keys it uses
/// (Space, Enter, Escape) from the rest of the screen.
/// </summary>
public sealed class TextField : Selectable
{
    /// <summary>Seconds the caret shows and hides, on real time.</summary>
    private const double CaretBlinkSeconds = 0.5;

    private readonly StringBuilder _text = new();
    private string _textAtStart = string.Empty;
    private bool _editing;
    private string _shown = string.Empty;

    public TextField() => Roundness = 0.3f;

    /// <summary>The label that shows the text, the caret while editing, or <see cref="Placeholder"/> when empty.</summary>
    public TextLabel? TextLabel { get; set; }

    /// <summary>Shown, dimmed, while the field is empty and not being edited.</summary>
    public string Placeholder { get; set; } = string.Empty;

    /// <summary>Colour of the text; the placeholder is drawn at half its opacity.</summary>
    public System.Numerics.Vector4 TextColor { get; set; } = System.Numerics.Vector4.One;

    /// <summary>Most characters the field holds.</summary>
    public int MaxLength { get; set; } = 20;

    /// <summary>Which typed characters the field takes; by default anything but control characters.</summary>
    public Func<char, bool> Accepts { get; set; } = static c => !char.IsControl(c);

    /// <summary>Raised with the text when an edit ends with the text changed.</summary>
    public GameEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised when typed characters were left out, so the screen can say why.</summary>
    public GameEvent<TextRefusal> OnRefused { get; } = new();

    public string Text => _text.ToString();

    /// <summary>Whether the player is typing into the field.</summary>
    public bool IsEditing => _editing;

    /// <summary>Sets the text (cut to what the field takes) without raising <see cref="OnEndEdit"/>, for filling a screen from settings.</summary>
    public void SetTextWithoutNotify(string text)
    {
        _text.Clear();
        Append(text);
        _textAtStart = Text;
        Refresh();
    }

    internal override void Activate()
    {
        if (!CanInteract) return;
        if (!_editing) BeginEdit();
    }

    /// <summary>
    /// Takes this frame's typing while the field has the focus; true when the keys were the
    /// field's to use and the screen must not act on them too.
    /// </summary>
    internal bool Edit(InputState input)
    {
        if (!_editing) BeginEdit();
        Append(input.TypedText);
        if (input.IsKeyPressed(Key.Backspace) && _text.Length > 0) _text.Length--;
        Refresh();
        if (input.IsKeyPressed(Key.Enter) || input.IsKeyPressed(Key.Escape) || input.IsKeyPressed(Key.Back))
        {
            EndEdit();
            WidgetEventSystem.Of(Host).Focus(null);
            return true;
        }
        return !(input.IsKeyPressed(Key.Tab) || input.IsKeyPressed(Key.Up) || input.IsKeyPressed(Key.Down));
    }

    protected internal override void OnLoad() => Refresh();

    protected internal override void OnLateFrame()
    {
        base.OnLateFrame();
        if (_editing && !HasFocus) EndEdit();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (_editing) EndEdit();
    }

    private void BeginEdit()
    {
        _editing = true;
        _textAtStart = Text;
    }

    private void EndEdit()
    {
        _editing = false;
        var text = Text;
        Refresh();
        if (text == _textAtStart) return;
        _textAtStart = text;
        OnEndEdit.Raise(text);
    }

    private void Append(string typed)
    {
        var full = false;
        var notAccepted = 0;
        foreach (var rune in typed.EnumerateRunes())
        {
            // A character beyond one UTF-16 unit (an emoji) is one character the field does not take.
            var accepted = rune.IsBmp && Accepts((char)rune.Value);
            if (!accepted) notAccepted++;
            else if (_text.Length >= MaxLength) full = true;
            else _text.Append((char)rune.Value);
        }
        if (full || notAccepted > 0) OnRefused.Raise(new TextRefusal(full, notAccepted));
    }

    private void Refresh()
    {
        if (TextLabel is null) return;
        var caretOn = _editing && (long)(Clock.RealTimeSinceStartup / CaretBlinkSeconds) % 2 == 0;
        var empty = _text.Length == 0;
        var shown = empty && !_editing ? Placeholder : caretOn ? Text + "_" : Text;
        if (shown != _shown)
        {
            _shown = shown;
            TextLabel.Text = shown;
        }
        TextLabel.Color = empty && !_editing ? TextColor with { W = TextColor.W * 0.5f } : TextColor;
    }
}
