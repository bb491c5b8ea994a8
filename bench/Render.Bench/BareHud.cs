using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;
using Raylib_cs;
using Image = Oskerfell.Engine.Widgets.Image;

namespace Oskerfell.Bench.Render;

/// <summary>
/// The yardstick of the lane's overlay: the panels and lines of text of the host's canvases as they
/// stand, drawn each frame by plain raylib calls (a rounded rectangle and its border, one DrawTextEx
/// a line, in the same font files at the same sizes). Text is laid out once, here, as the game keeps
/// a label's layout until its text changes; nothing is walked, looked up or measured per frame.
/// </summary>
internal sealed class BareHud : IDisposable
{
    private readonly List<Command> _commands = new();
    private readonly Dictionary<string, Font> _fonts = new();

    /// <param name="metrics">The game's font metrics, for the same line breaks as the game's.</param>
    public BareHud(GameHost host, string assetsFolder, IFontMetricsSource metrics, Vector2 screen)
    {
        foreach (var canvas in WidgetEventSystem.Of(host).CanvasesInDrawOrder())
        {
            if (canvas.IsActiveAndEnabled) Collect(canvas.SceneObject, screen, canvas.Scale(screen), assetsFolder, metrics);
        }
    }

    public int DrawCalls => _commands.Count;

    public void Draw()
    {
        foreach (var command in _commands)
        {
            if (command.Text is { } text)
            {
                Raylib.DrawTextEx(command.Font, text, command.Position, command.Size, 0, command.Colour);
                continue;
            }

            if (command.Colour.A > 0) Raylib.DrawRectangleRounded(command.Rectangle, command.Roundness, command.Segments, command.Colour);
            if (command.BorderWidth > 0) Raylib.DrawRectangleRoundedLinesEx(command.Rectangle, command.Roundness, command.Segments, command.BorderWidth, command.BorderColour);
        }
    }

    private void Collect(SceneObject obj, Vector2 screen, float scale, string assetsFolder, IFontMetricsSource metrics)
    {
        if (!obj.ActiveSelf) return;
        foreach (var component in obj.Components)
        {
            if (component is not Widget { IsActiveAndEnabled: true } widget) continue;
            var rect = widget.ScreenRect(screen);
            var rectangle = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
            var segments = Math.Clamp((int)(MathF.Min(rect.Width, rect.Height) / 6), 6, 24);
            switch (widget)
            {
                case Image image when image.DrawColor.W > 0.001f && rect.Width > 0 && rect.Height > 0:
                    _commands.Add(new Command(rectangle, image.Roundness, segments, ToColor(image.DrawColor),
                        image.BorderWidth * scale, ToColor(image.BorderColor * new Vector4(1, 1, 1, image.DrawColor.W)), null, default, default, 0));
                    break;
                case TextLabel { Text.Length: > 0 } label when label.DrawColor.W > 0.001f:
                    AddLines(label, rect, scale, assetsFolder, metrics);
                    break;
            }
        }

        foreach (var child in obj.Transform.Children) Collect(child.SceneObject, screen, scale, assetsFolder, metrics);
    }

    private void AddLines(TextLabel label, Rect rect, float scale, string assetsFolder, IFontMetricsSource metrics)
    {
        var layout = TextLayout.Arrange(metrics.MetricsFor(label.FontPath, string.Empty), label.Text, label.FontSize * scale, rect.Width, rect.Height, label.Wrap, label.ShrinkToFit);
        var font = FontOf(assetsFolder, label.FontPath);
        var lineHeight = layout.Size * TextLayout.LineSpacing;
        var y = rect.Y + (rect.Height - (layout.Lines.Count == 1 ? layout.Size : lineHeight * layout.Lines.Count)) / 2;
        foreach (var line in layout.Lines)
        {
            var width = Raylib.MeasureTextEx(font, line, layout.Size, 0).X;
            _commands.Add(new Command(default, 0, 0, ToColor(label.DrawColor), 0, default, line, font, new Vector2(rect.X + (rect.Width - width) / 2, y), layout.Size));
            y += lineHeight;
        }
    }

    private Font FontOf(string assetsFolder, string resourcePath)
    {
        if (_fonts.TryGetValue(resourcePath, out var font)) return font;
        var file = FontFiles.Resolve(assetsFolder, resourcePath, string.Empty).FirstOrDefault();
        font = file is null ? Raylib.GetFontDefault() : Raylib.LoadFontEx(file, Engine.Desktop.FontFace.AtlasSize, null, 0);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[resourcePath] = font;
        return font;
    }

    private static Color ToColor(Vector4 c) => new(
        (byte)Math.Clamp(c.X * 255f, 0, 255), (byte)Math.Clamp(c.Y * 255f, 0, 255), (byte)Math.Clamp(c.Z * 255f, 0, 255), (byte)Math.Clamp(c.W * 255f, 0, 255));

    public void Dispose()
    {
        var builtIn = Raylib.GetFontDefault().Texture.Id;
        foreach (var font in _fonts.Values)
            if (font.Texture.Id != builtIn) Raylib.UnloadFont(font);
    }

    /// <summary>A panel (<see cref="Text"/> null) or one line of text.</summary>
    private readonly record struct Command(Rectangle Rectangle, float Roundness, int Segments, Color Colour, float BorderWidth, Color BorderColour,
        string? Text, Font Font, Vector2 Position, float Size);
}
