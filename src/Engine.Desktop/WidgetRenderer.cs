using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;
using Raylib_cs;

namespace Oskerfell.Engine.Desktop;

/// <summary>Draws every canvas of the running scenes, lowest sort order first, each in hierarchy order.</summary>
public sealed class WidgetRenderer : IDesktopLayer
{
    private readonly FontLibrary _fonts;
    private readonly List<Canvas> _canvases = new();
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<TextLabel, CachedLayout> _layouts = new();

    public WidgetRenderer(FontLibrary fonts) => _fonts = fonts;

    public void Draw(GameHost host, Vector2 screen)
    {
        _canvases.Clear();
        _canvases.AddRange(host.FindComponents<Canvas>());
        _canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
        foreach (var canvas in _canvases)
            if (canvas.IsActiveAndEnabled) DrawTree(canvas.SceneObject, screen);
    }

    private void DrawTree(SceneObject obj, Vector2 screen)
    {
        if (!obj.ActiveInHierarchy) return;
        foreach (var component in obj.Components)
        {
            if (component is not Widget { IsActiveAndEnabled: true } widget) continue;
            DrawWidget(widget, widget.ScreenRect(screen), screen);
        }
        foreach (var child in obj.Transform.Children) DrawTree(child.SceneObject, screen);
    }

    private void DrawWidget(Widget widget, Rect rect, Vector2 screen)
    {
        switch (widget)
        {
            case Panel panel:
                DrawPanel(panel, rect, screen);
                break;
            case TextLabel label:
                DrawLabel(label, rect, screen);
                break;
        }
    }

    private static void DrawPanel(Panel panel, Rect rect, Vector2 screen)
    {
        var r = ToRectangle(rect);
        var scale = panel.Canvas?.Scale(screen) ?? 1;
        Raylib.DrawRectangleRounded(r, panel.Roundness, 8, ToColor(panel.Color));
        if (panel.BorderWidth > 0)
            Raylib.DrawRectangleRoundedLinesEx(r, panel.Roundness, 8, panel.BorderWidth * scale, ToColor(panel.BorderColor));
    }

    private void DrawLabel(TextLabel label, Rect rect, Vector2 screen)
    {
        if (label.Text.Length == 0) return;
        var face = _fonts.Get(label.FontPath);
        var scale = label.Canvas?.Scale(screen) ?? 1;
        var layout = LayoutOf(label, face, rect, label.FontSize * scale);
        var lineHeight = layout.Size * TextLayout.LineSpacing;
        var blockHeight = layout.Lines.Count == 1 ? layout.Size : lineHeight * layout.Lines.Count;
        var y = label.VerticalAlignment switch
        {
            VerticalAlignment.Top => rect.Y,
            VerticalAlignment.Bottom => rect.Bottom - blockHeight,
            _ => rect.Y + (rect.Height - blockHeight) / 2,
        };
        var color = ToColor(label.Color);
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
                var o = MathF.Max(1.5f, layout.Size * 0.06f);
                foreach (var d in OutlineOffsets) face.Draw(line, new Vector2(x + d.X * o, y + d.Y * o), layout.Size, outline);
            }
            face.Draw(line, new Vector2(x, y), layout.Size, color);
            y += lineHeight;
        }
    }

    private TextLayout LayoutOf(TextLabel label, FontFace face, Rect rect, float size)
    {
        var cached = _layouts.GetOrCreateValue(label);
        if (cached.Layout is null || cached.Text != label.Text || cached.Font != label.FontPath || cached.Box != rect
            || cached.Size != size || cached.Wrap != label.Wrap || cached.Shrink != label.ShrinkToFit)
        {
            cached.Text = label.Text;
            cached.Font = label.FontPath;
            cached.Box = rect;
            cached.Size = size;
            cached.Wrap = label.Wrap;
            cached.Shrink = label.ShrinkToFit;
            cached.Layout = TextLayout.Arrange(face, label.Text, size, rect.Width, rect.Height, label.Wrap, label.ShrinkToFit);
        }
        return cached.Layout;
    }

    private static readonly Vector2[] OutlineOffsets = [new(-1, 0), new(1, 0), new(0, -1), new(0, 1), new(-0.7f, -0.7f), new(0.7f, 0.7f), new(-0.7f, 0.7f), new(0.7f, -0.7f)];

    internal static Rectangle ToRectangle(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    internal static Color ToColor(Vector4 c) => new(
        (byte)Math.Clamp(c.X * 255f, 0, 255), (byte)Math.Clamp(c.Y * 255f, 0, 255),
        (byte)Math.Clamp(c.Z * 255f, 0, 255), (byte)Math.Clamp(c.W * 255f, 0, 255));

    /// <summary>The last layout of a label, reused while its text, font and box stay the same.</summary>
    private sealed class CachedLayout
    {
        public string Text = "";
        public string Font = "";
        public Rect Box;
        public float Size;
        public bool Wrap;
        public bool Shrink;
        public TextLayout? Layout;
    }
}
