using System.Numerics;
using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Widgets;

/// <summary>
/// A choice of one entry among <see cref="Options"/>. The box shows the chosen entry; a click (or
/// Enter) opens the list over every other widget, scrolling when it is long, and picking an entry
/// sets <see cref="Value"/> and raises <see cref="OnValueChanged"/>. A press outside the list or
/// Escape closes it unchanged.
/// </summary>
public sealed class Dropdown : Selectable
{
    private int _value;
    private SceneObject? _list;
    private readonly List<Button> _items = new();

    // Real seconds within which a typed letter adds to the name being spelled.
    private const double TypeAheadSeconds = 1;
    private string _typedPrefix = string.Empty;
    private double _lastTypedAt = double.NegativeInfinity;

    public Dropdown() => Roundness = 0.3f;

    /// <summary>The entries, in list order; a change shows in the caption on the next frame.</summary>
    public List<string> Options { get; } = new();

    /// <summary>Raised with the new index whenever <see cref="Value"/> changes.</summary>
    public GameEvent<int> OnValueChanged { get; } = new();

    /// <summary>The label that shows the chosen entry.</summary>
    public TextLabel? CaptionLabel { get; set; }

    /// <summary>Index of the chosen entry, kept within the list; a change raises <see cref="OnValueChanged"/>.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Height of one entry of the open list, in reference pixels.</summary>
    public float ItemHeight { get; set; } = 110;

    /// <summary>Entries the open list shows before it scrolls.</summary>
    public int MaxVisibleItems { get; set; } = 6;

    /// <summary>Font resource path of the entries.</summary>
    public string ItemFont { get; set; } = TextLabel.DefaultFont;

    /// <summary>The font of each entry by its index, where entries need fonts of their own; null draws every entry in <see cref="ItemFont"/>.</summary>
    public Func<int, string>? ItemFontOf { get; set; }

    /// <summary>Text size of the entries in reference pixels.</summary>
    public float ItemFontSize { get; set; } = 46;

    /// <summary>Colour of the entries' text.</summary>
    public Vector4 ItemTextColor { get; set; } = Vector4.One;

    /// <summary>Background of the open list.</summary>
    public Vector4 ListColor { get; set; } = new(0.15f, 0.12f, 0.2f, 1);

    /// <summary>Background of an entry (tinted by <see cref="ItemColors"/> as the pointer moves over it).</summary>
    public Vector4 ItemColor { get; set; } = new(1, 1, 1, 0.04f);

    public ColorSet ItemColors { get; set; } = ColorSet.Default with { Highlighted = new Vector4(3, 3, 3, 1), Pressed = new Vector4(5, 5, 5, 1), Selected = new Vector4(4, 4, 4, 1) };

    /// <summary>Colour of the mark beside the chosen entry and of the arrow on the box.</summary>
    public Vector4 AccentColor { get; set; } = Vector4.One;

    /// <summary>Whether the list is open.</summary>
    public bool IsOpen => _list is { IsDestroyed: false };

    /// <summary>The entries of the open list (empty when closed), for the keyboard and for tests.</summary>
    public IReadOnlyList<Button> Items => IsOpen ? _items : [];

    /// <summary>The text of the chosen entry, or empty when there are none.</summary>
    public string CaptionText => _value >= 0 && _value < Options.Count ? Options[_value] : string.Empty;

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    private void Set(int value, bool notify)
    {
        var clamped = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        var changed = clamped != _value;
        _value = clamped;
        RefreshCaption();
        if (changed && notify) OnValueChanged.Raise(clamped);
    }

    internal override void Activate()
    {
        if (!CanInteract) return;
        if (IsOpen) Close();
        else Open();
    }

    /// <summary>Opens the list over the other widgets, the chosen entry focused.</summary>
    public void Open()
    {
        if (IsOpen || Canvas is not { } canvas) return;
        var events = WidgetEventSystem.Of(Host);
        var keyboard = events.FocusVisible;
        _items.Clear();
        _list = Host.CreateObject("Dropdown List");
        var layer = _list.Add<Canvas>(c =>
        {
            c.ReferenceWidth = canvas.ReferenceWidth;
            c.ReferenceHeight = canvas.ReferenceHeight;
            c.FillWidth = canvas.FillWidth;
            c.SortOrder = canvas.SortOrder + 1000;
            c.Modal = true;
        });
        layer.BackAction.Subscribe(Close);

        // Covers the whole window, however wide, so a press anywhere off the list closes it.
        var blocker = _list.CreateChild("Blocker").Add<Button>(b =>
        {
            b.Place(-100_000, -100_000, 200_000, 200_000);
            b.Color = new Vector4(0, 0, 0, 0.25f);
            b.Roundness = 0;
            b.Navigable = false;
            b.Colors = ColorSet.Default with { Highlighted = Vector4.One, Pressed = Vector4.One, Selected = Vector4.One };
        });
        blocker.OnClick.Subscribe(Close);

        var box = LocalRect();
        const float padding = 12;
        var shown = Options.Count > MaxVisibleItems ? MaxVisibleItems + 0.5f : Math.Max(1, Options.Count);
        var height = shown * ItemHeight + 2 * padding;
        var below = box.Bottom + 8;
        var top = below + height <= canvas.ReferenceHeight || box.Y - 8 - height < 0 ? below : box.Y - 8 - height;
        var panel = _list.CreateChild("List").Add<Panel>(p =>
        {
            p.Place(box.X, top, box.Width, height);
            p.Color = ListColor;
            p.Roundness = MathF.Min(0.5f, 40 / MathF.Min(box.Width, height));
            p.ShadowOffset = new Vector2(0, 10);
            p.BorderWidth = 3;
            p.BorderColor = AccentColor with { W = 0.35f };
        });
        var view = panel.SceneObject.CreateChild("Viewport").Add<ScrollView>(v => v.Stretch(padding, padding, padding, padding));
        var content = view.SceneObject.CreateChild("Content");
        var contentWidget = content.Add<Image>(i =>
        {
            i.Color = Vector4.Zero;
            i.AnchorMin = Vector2.Zero;
            i.AnchorMax = new Vector2(1, 0);
        });
        content.Add<StackLayout>();
        view.Content = contentWidget;
        for (var i = 0; i < Options.Count; i++) _items.Add(AddItem(content, i));
        view.Layout();
        if (_items.Count == 0) return;
        events.Focus(_items[_value], keyboard);
        view.EnsureVisible(_items[_value]);
    }

    private Button AddItem(SceneObject content, int index)
    {
        var item = content.CreateChild($"Item {index}");
        var button = item.Add<Button>(b =>
        {
            b.Place(0, 0, 0, ItemHeight);
            b.Color = ItemColor;
            b.Colors = ItemColors;
            b.Roundness = 0.35f;
        });
        item.CreateChild("Label").Add<TextLabel>(t =>
        {
            t.Stretch(72, 6, 24, 6);
            t.Text = Options[index];
            t.FontPath = ItemFontOf?.Invoke(index) ?? ItemFont;
            t.FontSize = ItemFontSize;
            t.Color = ItemTextColor;
            t.Alignment = HorizontalAlignment.Left;
        });
        if (index == _value)
            item.CreateChild("Check").Add<Panel>(p =>
            {
                p.AnchorMin = new Vector2(0, 0.5f);
                p.AnchorMax = new Vector2(0, 0.5f);
                p.OffsetMin = new Vector2(26, -11);
                p.OffsetMax = new Vector2(48, 11);
                p.Roundness = 1;
                p.Color = AccentColor;
                p.RaycastTarget = false;
            });
        button.OnClick.Subscribe(() => Pick(index));
        return button;
    }

    private void Pick(int index)
    {
        Value = index;
        Close();
    }

    /// <summary>Closes the list without changing the value; the focus returns to the box.</summary>
    public void Close()
    {
        if (_list is null) return;
        var list = _list;
        _list = null;
        _items.Clear();
        if (!list.IsDestroyed) list.DestroyNow();
        if (IsActiveAndEnabled)
        {
            var events = WidgetEventSystem.Of(Host);
            events.Focus(this, events.FocusVisible);
        }
    }

    protected internal override void OnLoad() => RefreshCaption();

    protected internal override void OnLateFrame()
    {
        base.OnLateFrame();
        RefreshCaption();
        if (IsOpen) JumpToTypedLetter(Input.InputState.Of(Host).TypedText);
    }

    /// <summary>
    /// In a long open list, typing moves the focus to an entry that starts with what was typed: letters
    /// typed in quick succession spell a name ("Ger" finds Germany), a single letter again moves on to
    /// the next entry with it.
    /// </summary>
    private void JumpToTypedLetter(string typed)
    {
        if (typed.Length == 0 || !char.IsLetterOrDigit(typed[0]) || _items.Count == 0) return;
        var now = Clock.RealTimeSinceStartup;
        var spelling = now - _lastTypedAt <= TypeAheadSeconds ? _typedPrefix + typed : typed;
        _lastTypedAt = now;
        var events = WidgetEventSystem.Of(Host);
        var from = events.Focused is Button focused ? _items.IndexOf(focused) : -1;
        // One letter typed again and again moves on through its entries; a name that fits nothing starts over from the new letter.
        if (IsOneLetterRepeated(spelling) || !FocusEntryStartingWith(spelling, from, stayOnFit: true)) spelling = typed[^1].ToString();
        _typedPrefix = spelling;
        if (spelling.Length == 1) FocusEntryStartingWith(spelling, from, stayOnFit: false);
    }

    private static bool IsOneLetterRepeated(string text)
    {
        for (var i = 1; i < text.Length; i++)
            if (char.ToUpperInvariant(text[i]) != char.ToUpperInvariant(text[0])) return false;
        return text.Length > 1;
    }

    /// <summary>Focuses the first entry after <paramref name="from"/> (or at it, when <paramref name="stayOnFit"/>) that starts with <paramref name="text"/>.</summary>
    private bool FocusEntryStartingWith(string text, int from, bool stayOnFit)
    {
        for (var step = stayOnFit ? 0 : 1; step <= Options.Count; step++)
        {
            var i = ((from + step) % Options.Count + Options.Count) % Options.Count;
            if (!Options[i].StartsWith(text, StringComparison.CurrentCultureIgnoreCase)) continue;
            WidgetEventSystem.Of(Host).Focus(_items[i], visible: true);
            return true;
        }
        return false;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Close();
    }

    private void RefreshCaption()
    {
        if (CaptionLabel is not null && CaptionLabel.Text != CaptionText) CaptionLabel.Text = CaptionText;
    }
}
