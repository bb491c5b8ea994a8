using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;
using Raylib_cs;
using Image = Oskerfell.Engine.Widgets.Image;

namespace Oskerfell.Engine.Desktop;

/// <summary>
/// Draws every canvas of the running scenes, lowest sort order first, each in hierarchy order; a scroll
/// view clips what lies below it, and the control with the keyboard focus gets a ring on top.
/// </summary>
public sealed class WidgetRenderer : IDesktopLayer
{
    private readonly FontLibrary _fonts;
    private readonly TextureLibrary _textures;
    /// <summary>
    /// Keyed weakly by label, so a cached layout does not keep a discarded label alive.
    /// </summary>
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<TextLabel, CachedLayout> _layouts = new();
    /// <summary>
    /// Each entry is already cut down to the one beneath it, so the top alone is the area to draw
    /// in.
    /// </summary>
    private readonly Stack<Rect> _clips = new();
    /// <summary>
    /// The cursor last set, so raylib is called only when it changes.
    /// </summary>
    private bool _handCursor;

    // The drawn game's font variant, read once a frame.
    private string _fontVariant = string.Empty;

    public WidgetRenderer(FontLibrary fonts, TextureLibrary textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    public void Draw(GameHost host, Vector2 screen)
    {
        _fontVariant = FontSettings.Of(host).Variant;
        var events = WidgetEventSystem.Of(host);
        var canvases = events.CanvasesInDrawOrder();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled) DrawTree(canvas.SceneObject, screen, canvas.Scale(screen));
        }
        if (events is { FocusVisible: true, Focused: { IsActiveAndEnabled: true } focused }) DrawFocusRing(focused, screen, events.FocusRingColor);
        ShowHandOver(events.Hovered);
        _fonts.UploadAhead();
    }

    /// <summary>A pointing hand over anything that can be clicked, as desktop players expect.</summary>
    private void ShowHandOver(Selectable? hovered)
    {
        var hand = hovered is { CanInteract: true, Navigable: true };
        if (hand == _handCursor) return;
        _handCursor = hand;
        Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    private void DrawTree(SceneObject obj, Vector2 screen, float scale)
    {
        // An inactive object hides its whole subtree, whereas a disabled widget below skips only
        // itself and its children are still drawn.
        if (!obj.ActiveSelf) return;
        ScrollView? clip = null;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Widget { IsActiveAndEnabled: true } widget) continue;
            var rect = widget.ScreenRect(screen);
            DrawWidget(widget, rect, scale);
            // Only noted here: the clip starts after this object's own widgets, so they are not
            // cut by it. With several scroll views on one object the last counts.
            if (widget is ScrollView view) clip = view;
        }
        if (clip is not null) PushClip(clip.ScreenRect(screen));
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) DrawTree(children[i].SceneObject, screen, scale);
        // The view's clip is removed before its scrollbar is drawn, which puts the bar over the
        // children and leaves it bounded only by outer clips.
        if (clip is null) return;
        PopClip();
        DrawScrollbar(clip, clip.ScreenRect(screen), scale);
    }

    private void DrawWidget(Widget widget, Rect rect, float scale)
    {
        switch (widget)
        {
            case TextLabel label:
                DrawLabel(label, rect, scale);
                break;
            case Image image:
                DrawImage(image, rect, scale);
                // A Dropdown is an Image too, so its arrow goes on top of the background just
                // drawn.
                if (image is Dropdown dropdown) DrawArrow(dropdown, rect, scale);
                break;
        }
    }

    private void DrawImage(Image image, Rect rect, float scale)
    {
        var color = image.DrawColor;
        if (color.W <= 0.001f || rect.Width <= 0 || rect.Height <= 0) return;
        if (image.ShadowOffset != Vector2.Zero) DrawShadow(image, rect, scale, color.W);
        var r = ToRectangle(rect);
        // A null path or a texture that failed to load falls through to a plain rounded rectangle
        // in the image's colour.
        if (image.TexturePath is { } path && _textures.Get(path) is { } texture)
        {
            var fit = image.FitTexture(rect, new Vector2(texture.Width, texture.Height));
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), ToRectangle(fit), Vector2.Zero, 0, ToColor(color));
        }
        else
        {
            Raylib.DrawRectangleRounded(r, image.Roundness, Segments(rect), ToColor(color));
        }
        // The border's alpha is multiplied by the image's, so both fade together.
        if (image.BorderWidth > 0)
            Raylib.DrawRectangleRoundedLinesEx(r, image.Roundness, Segments(rect), image.BorderWidth * scale, ToColor(image.BorderColor * new Vector4(1, 1, 1, color.W)));
    }

    /// <summary>A soft shadow from a few widening, fading copies of the shape.</summary>
    private static void DrawShadow(Image image, Rect rect, float scale, float alpha)
    {
        var offset = image.ShadowOffset * scale;
        // An offset of length 10 gives a spread of 6 and layers grown by 2, 4 and 6 pixels. Each
        // has a third of the alpha, so the shadow is darkest where all three overlap.
        var spread = MathF.Max(2, offset.Length() * 0.6f);
        for (var layer = 0; layer < 3; layer++)
        {
            var grow = spread * (layer + 1) / 3f;
            var shadow = new Rect(rect.X + offset.X - grow, rect.Y + offset.Y - grow, rect.Width + 2 * grow, rect.Height + 2 * grow);
            var c = image.ShadowColor;
            c.W *= alpha / 3f;
            Raylib.DrawRectangleRounded(ToRectangle(shadow), image.Roundness, Segments(shadow), ToColor(c));
        }
    }

    private static void DrawArrow(Dropdown dropdown, Rect rect, float scale)
    {
        var size = MathF.Min(rect.Height * 0.16f, 20 * scale);
        var centre = new Vector2(rect.Right - rect.Height * 0.45f, rect.Y + rect.Height / 2);
        // Screen y grows downwards: closed, the tip lies below the ends and points down; open, the
        // sign turns it up.
        var flip = dropdown.IsOpen ? -1 : 1;
        var color = ToColor(dropdown.AccentColor * new Vector4(1, 1, 1, dropdown.DrawColor.W));
        var thick = MathF.Max(2, 5 * scale);
        var left = centre + new Vector2(-size, -size * 0.5f * flip);
        var tip = centre + new Vector2(0, size * 0.5f * flip);
        var right = centre + new Vector2(size, -size * 0.5f * flip);
        Raylib.DrawLineEx(left, tip, thick, color);
        Raylib.DrawLineEx(tip, right, thick, color);
        // Rounds the joint, where two thick lines would leave a notch.
        Raylib.DrawCircleV(tip, thick / 2, color);
    }

    private static void DrawScrollbar(ScrollView view, Rect rect, float scale)
    {
        if (!view.ShowScrollbar || view.Thumb() is not { } thumb) return;
        var thickness = 8 * scale;
        // Start and Length are fractions of the view: a start of 0.25 in a view 400 high puts the
        // bar 100 pixels down.
        var bar = view.Horizontal
            ? new Rect(rect.X + thumb.Start * rect.Width, rect.Bottom - thickness - 4 * scale, thumb.Length * rect.Width, thickness)
            : new Rect(rect.Right - thickness - 4 * scale, rect.Y + thumb.Start * rect.Height, thickness, thumb.Length * rect.Height);
        Raylib.DrawRectangleRounded(ToRectangle(bar), 1, 8, ToColor(view.ScrollbarColor));
    }

    private static void DrawFocusRing(Selectable focused, Vector2 screen, Vector4 color)
    {
        var graphic = focused.Graphic;
        var rect = graphic.ScreenRect(screen);
        var scale = focused.Canvas?.Scale(screen) ?? 1;
        var gap = 7 * scale;
        var ring = new Rect(rect.X - gap, rect.Y - gap, rect.Width + 2 * gap, rect.Height + 2 * gap);
        var roundness = graphic is Image image ? image.Roundness : 0.2f;
        // Keep the corner radius of the shape the ring goes around, widened by the gap.
        var shorter = MathF.Min(rect.Width, rect.Height);
        // raylib's roundness is a fraction of half the shorter side, so the radius is worked out
        // in pixels and converted back: 200 by 60 at 0.5 has radius 15, widened by 7 to 22, and
        // the ring's shorter side of 74 gives about 0.59.
        var radius = roundness * shorter / 2 + gap;
        var ringRoundness = Math.Clamp(2 * radius / MathF.Min(ring.Width, ring.Height), 0, 1);
        Raylib.DrawRectangleRoundedLinesEx(ToRectangle(ring), ringRoundness, Segments(ring), MathF.Max(2, 5 * scale), ToColor(color));
    }

    private void PushClip(Rect rect)
    {
        // A new scissor replaces the old one instead of narrowing it, so a nested view must be
        // intersected with its outer clip by hand. Sizes stop at 0 where the two do not overlap.
        if (_clips.Count > 0)
        {
            var outer = _clips.Peek();
            var x = MathF.Max(rect.X, outer.X);
            var y = MathF.Max(rect.Y, outer.Y);
            rect = new Rect(x, y, MathF.Max(0, MathF.Min(rect.Right, outer.Right) - x), MathF.Max(0, MathF.Min(rect.Bottom, outer.Bottom) - y));
        }
        _clips.Push(rect);
        ApplyClip(rect);
    }

    private void PopClip()
    {
        _clips.Pop();
        // Puts the outer view's clip back, or ends clipping when none is left.
        if (_clips.Count > 0) ApplyClip(_clips.Peek());
        else Raylib.EndScissorMode();
    }

    private static void ApplyClip(Rect rect) =>
        Raylib.BeginScissorMode((int)MathF.Floor(rect.X), (int)MathF.Floor(rect.Y), (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));

    /// <summary>
    /// Corner smoothness follows size: 6 segments for shapes under 42 pixels, 20 at 120, and 24
    /// from 144 up.
    /// </summary>
    private static int Segments(Rect rect) => Math.Clamp((int)(MathF.Min(rect.Width, rect.Height) / 6), 6, 24);

    private void DrawLabel(TextLabel label, Rect rect, float scale)
    {
        if (label.Text.Length == 0) return;
        var face = _fonts.Get(label.FontPath, _fontVariant);
        // From here on the size is layout.Size, as returned by the arrangement, not the size asked
        // for.
        var layout = LayoutOf(label, face, rect, label.FontSize * scale);
        var lineHeight = layout.Size * TextLayout.LineSpacing;
        // A single line counts without line spacing, so the extra space does not push it off
        // centre.
        var blockHeight = layout.Lines.Count == 1 ? layout.Size : lineHeight * layout.Lines.Count;
        var y = label.VerticalAlignment switch
        {
            VerticalAlignment.Top => rect.Y,
            VerticalAlignment.Bottom => rect.Bottom - blockHeight,
            _ => rect.Y + (rect.Height - blockHeight) / 2,
        };
        var color = ToColor(label.DrawColor);
        // Takes the label's alpha, so the outline fades with the text.
        var outline = new Color(10, 8, 16, (int)color.A);
        foreach (var line in layout.Lines)
        {
            var width = face.Measure(line, layout.Size);
            var x = label.Alignment switch
            {
                HorizontalAlignment.Left => rect.X,
                HorizontalAlignment.Right => rect.Right - width,
                _ => rect.X + (rect.Width - width) / 2,
            };
            if (label.Outline)
            {
                // About 6% of the text size, 2.4 pixels at 40, but never under 1.5, which holds
                // for sizes below 25.
                var o = MathF.Max(1.5f, layout.Size * 0.06f);
                // Eight shifted copies go down first and the text then covers their middle.
                foreach (var d in OutlineOffsets) face.Draw(line, new Vector2(x + d.X * o, y + d.Y * o), layout.Size, outline);
            }
            face.Draw(line, new Vector2(x, y), layout.Size, color);
            y += lineHeight;
        }
    }

    private TextLayout LayoutOf(TextLabel label, FontFace face, Rect rect, float size)
    {
        var cached = _layouts.GetOrCreateValue(label);
        // Only the box's width and height are compared, so a label that merely moves, as in a
        // scrolling list, keeps its layout. The face is checked besides the path because the font
        // variant also decides which face is used.
        if (cached.Layout is null || cached.Text != label.Text || cached.Font != label.FontPath || cached.Face != face
            || cached.Box.Width != rect.Width || cached.Box.Height != rect.Height
            || cached.Size != size || cached.Wrap != label.Wrap || cached.Shrink != label.ShrinkToFit)
        {
            cached.Text = label.Text;
            cached.Font = label.FontPath;
            cached.Face = face;
            cached.Box = rect;
            cached.Size = size;
            cached.Wrap = label.Wrap;
            cached.Shrink = label.ShrinkToFit;
            cached.Layout = TextLayout.Arrange(face, label.Text, size, rect.Width, rect.Height, label.Wrap, label.ShrinkToFit);
        }
        return cached.Layout;
    }

    /// <summary>
    /// The diagonals use 0.7, close to 1/√2, so all eight copies lie about equally far from the
    /// text.
    /// </summary>
    private static readonly Vector2[] OutlineOffsets = [new(-1, 0), new(1, 0), new(0, -1), new(0, 1), new(-0.7f, -0.7f), new(0.7f, 0.7f), new(-0.7f, 0.7f), new(0.7f, -0.7f)];

    internal static Rectangle ToRectangle(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Clamped before the cast, so 1.2 becomes 255 and does not wrap; fractions are cut off, so 0.5
    /// becomes 127.
    /// </summary>
    internal static Color ToColor(Vector4 c) => new(
        (byte)Math.Clamp(c.X * 255f, 0, 255), (byte)Math.Clamp(c.Y * 255f, 0, 255),
        (byte)Math.Clamp(c.Z * 255f, 0, 255), (byte)Math.Clamp(c.W * 255f, 0, 255));

    /// <summary>The last layout of a label, reused while its text, font and box size stay the same.</summary>
    private sealed class CachedLayout
    {
        public string Text = "";
        public string Font = "";
        public FontFace? Face;
        public Rect Box;
        public float Size;
        public bool Wrap;
        public bool Shrink;
        public TextLayout? Layout;
    }
}
