using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;

namespace Oskerfell.Game.Frontend;

/// <summary>The game's controls in its own look, so every screen builds buttons, toggles and lists the same way.</summary>
public static class ThemedWidgets
{
    /// <summary>State tints for a coloured control: a little dim at rest so hover can brighten it.</summary>
    public static readonly ColorSet ControlColors = ColorSet.Default with
    {
        Normal = new Vector4(0.92f, 0.92f, 0.92f, 1),
        Highlighted = Vector4.One,
        Pressed = new Vector4(0.7f, 0.7f, 0.7f, 1),
        Selected = Vector4.One,
        Disabled = new Vector4(0.45f, 0.45f, 0.5f, 0.6f),
        FadeDuration = 0.08f,
    };

    public static TextLabel Label(SceneObject parent, string name, string text, float size, Vector4 color, string font = Theme.BodyFont)
    {
        return parent.CreateChild(name).Add<TextLabel>(t =>
        {
            t.Text = text;
            t.FontPath = font;
            t.FontSize = size;
            t.Color = color;
        });
    }

    public static Panel Card(SceneObject parent, string name, float x, float y, float width, float height)
    {
        return parent.CreateChild(name).Add<Panel>(p =>
        {
            p.Place(x, y, width, height);
            p.Color = Theme.Crypt;
            p.Roundness = MathF.Min(1, 80 / MathF.Min(width, height));
            p.ShadowOffset = new Vector2(0, 12);
            p.RaycastTarget = false;
        });
    }

    /// <summary>A rounded button with a caption in the display face; <paramref name="fill"/> is its colour.</summary>
    public static Button Button(SceneObject parent, string name, string caption, float x, float y, float width, float height, Vector4 fill)
    {
        var button = parent.CreateChild(name).Add<Button>(b =>
        {
            b.Place(x, y, width, height);
            b.Color = fill;
            b.Colors = ControlColors;
            b.Roundness = 0.5f;
            b.ShadowOffset = new Vector2(0, 8);
        });
        var label = Label(button.SceneObject, "Label", caption, height * 0.42f, Theme.Night, Theme.DisplayFont);
        label.Stretch(24, 8, 24, 8);
        return button;
    }

    /// <summary>A check box with its caption to the right; the box is <paramref name="size"/> reference pixels square.</summary>
    public static Toggle Toggle(SceneObject parent, string name, string caption, float x, float y, float size, bool round = false)
    {
        var toggle = parent.CreateChild(name).Add<Toggle>(t =>
        {
            t.Place(x, y, size, size);
            t.Color = Theme.Night;
            t.Colors = ControlColors;
            t.Roundness = round ? 1 : 0.3f;
            t.BorderWidth = 4;
            t.BorderColor = Theme.Fog;
        });
        var check = toggle.SceneObject.CreateChild("Checkmark").Add<Panel>(p =>
        {
            p.Stretch(size * 0.2f, size * 0.2f, size * 0.2f, size * 0.2f);
            p.Color = Theme.Slime;
            p.Roundness = round ? 1 : 0.3f;
            p.RaycastTarget = false;
        });
        toggle.Checkmark = check;
        var label = Label(toggle.SceneObject, "Label", caption, size * 0.5f, Theme.Bone);
        label.AnchorMin = new Vector2(1, 0);
        label.AnchorMax = new Vector2(1, 1);
        label.OffsetMin = new Vector2(24, 0);
        label.OffsetMax = new Vector2(24 + 380, 0);
        label.Alignment = HorizontalAlignment.Left;
        // The caption is part of the control: tapping the words flips it too.
        label.RaycastTarget = true;
        return toggle;
    }

    /// <summary>A slider with a track, a green fill and a round handle.</summary>
    public static Slider Slider(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var slider = parent.CreateChild(name).Add<Slider>(s =>
        {
            s.Place(x, y, width, height);
            s.Colors = ControlColors;
        });
        var inset = height * 0.38f;
        slider.SceneObject.CreateChild("Track").Add<Panel>(p =>
        {
            p.Stretch(0, inset, 0, inset);
            p.Color = Theme.Night;
            p.Roundness = 1;
            p.RaycastTarget = false;
        });
        var fill = slider.SceneObject.CreateChild("Fill").Add<Panel>(p =>
        {
            p.Stretch(0, inset, 0, inset);
            p.Color = Theme.Slime;
            p.Roundness = 1;
            p.RaycastTarget = false;
        });
        var handle = slider.SceneObject.CreateChild("Handle").Add<Panel>(p =>
        {
            p.AnchorMin = new Vector2(0, 0);
            p.AnchorMax = new Vector2(0, 1);
            p.OffsetMin = new Vector2(-height / 2, 0);
            p.OffsetMax = new Vector2(height / 2, 0);
            p.Color = Theme.Bone;
            p.Roundness = 1;
            p.ShadowOffset = new Vector2(0, 6);
            p.RaycastTarget = false;
        });
        slider.Fill = fill;
        slider.Handle = handle;
        slider.TargetGraphic = handle;
        return slider;
    }

    public static Dropdown Dropdown(SceneObject parent, string name, float x, float y, float width, float height, IEnumerable<string> options)
    {
        var dropdown = parent.CreateChild(name).Add<Dropdown>(d =>
        {
            d.Place(x, y, width, height);
            d.Color = Theme.Night;
            d.Colors = ControlColors;
            d.Roundness = 0.45f;
            d.BorderWidth = 4;
            d.BorderColor = Theme.Fog;
            d.ListColor = Theme.Crypt;
            d.AccentColor = Theme.Slime;
            d.ItemTextColor = Theme.Bone;
            d.ItemFont = Theme.BodyFont;
            d.ItemHeight = height;
            d.ItemFontSize = height * 0.4f;
        });
        dropdown.Options.AddRange(options);
        var caption = Label(dropdown.SceneObject, "Caption", "", height * 0.42f, Theme.Bone);
        caption.Stretch(36, 6, height, 6);
        caption.Alignment = HorizontalAlignment.Left;
        dropdown.CaptionLabel = caption;
        dropdown.SetValueWithoutNotify(0);
        return dropdown;
    }

    /// <summary>A clipped, scrolling list whose content stacks its children top to bottom.</summary>
    public static ScrollView ScrollList(SceneObject parent, string name, float x, float y, float width, float height, out SceneObject content)
    {
        var view = parent.CreateChild(name).Add<ScrollView>(v =>
        {
            v.Place(x, y, width, height);
            v.Color = Theme.Night;
            v.Roundness = MathF.Min(1, 60 / MathF.Min(width, height));
            v.ScrollbarColor = Theme.Fog with { W = 0.6f };
        });
        content = view.SceneObject.CreateChild("Content");
        var widget = content.Add<Image>(i =>
        {
            i.Color = Vector4.Zero;
            i.AnchorMin = Vector2.Zero;
            i.AnchorMax = new Vector2(1, 0);
        });
        content.Add<StackLayout>(s =>
        {
            s.Spacing = 12;
            s.Padding = 16;
            s.SidePadding = 16;
        });
        view.Content = widget;
        return view;
    }

    /// <summary>A block of text, left-aligned from the top, that scrolls when it is longer than its box.</summary>
    public static TextLabel ScrollText(SceneObject parent, string name, float x, float y, float width, float height, string text, float size)
    {
        var view = parent.CreateChild(name).Add<ScrollView>(v =>
        {
            v.Place(x, y, width, height);
            v.Color = Theme.Night;
            v.Roundness = MathF.Min(1, 60 / MathF.Min(width, height));
            v.ScrollbarColor = Theme.Fog with { W = 0.6f };
            v.FitContentToText = true;
        });
        var label = view.SceneObject.CreateChild("Text").Add<TextLabel>(t =>
        {
            t.AnchorMin = Vector2.Zero;
            t.AnchorMax = new Vector2(1, 0);
            t.OffsetMin = new Vector2(28, 0);
            t.OffsetMax = new Vector2(-28, height);
            t.Text = text;
            t.FontSize = size;
            t.Color = Theme.Bone;
            t.Alignment = HorizontalAlignment.Left;
            t.VerticalAlignment = VerticalAlignment.Top;
            t.ShrinkToFit = false;
            t.Wrap = true;
        });
        view.Content = label;
        return label;
    }
}
