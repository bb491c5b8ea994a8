using Oskerfell.Engine.Desktop.Rendering;
using Raylib_cs;
using Oskerfell.Tests.Shared;

namespace Oskerfell.Engine.Desktop.Tests;

/// <summary>
/// The one window every rendered test draws into. Opening and closing a GL window again and again
/// in one process now and then crashes inside the driver, so the window lives as long as the run.
/// </summary>
public sealed class RenderedWindow : IDisposable
{
    public RenderedWindow()
    {
        Window = DesktopWindow.Open("Oskerfell tests", 640)
            ?? throw new InvalidOperationException("No display: run the rendered tests under xvfb-run (scripts/test.sh does).");
        Fonts = new FontLibrary(Assets, Enumerable.Range(0x20, 0x5F).Concat("日本語".Select(c => (int)c)));
        Textures = new TextureLibrary(Assets);
        // As in the game: the 3D pass first (it draws nothing for a host without a camera), then the widgets.
        Window.AddLayer(Scene);
        Window.AddLayer(new WidgetRenderer(Fonts, Textures));
    }

    public static string Assets { get; } = RepositoryFolder.GameAssets;

    public DesktopWindow Window { get; }

    public FontLibrary Fonts { get; }

    public TextureLibrary Textures { get; }

    public SceneRenderer Scene { get; } = new();

    /// <summary>The back buffer of the last frame as a lookup by window pixel.</summary>
    public static Func<int, int, Color> ReadScreen()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var width = image.Width;
            var height = image.Height;
            var colors = new Color[width * height];
            unsafe
            {
                var data = Raylib.LoadImageColors(image);
                for (var i = 0; i < colors.Length; i++) colors[i] = data[i];
                Raylib.UnloadImageColors(data);
            }
            return (x, y) => colors[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        Scene.Dispose();
        Fonts.Dispose();
        Textures.Dispose();
        Window.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class RenderedWindowCollection : ICollectionFixture<RenderedWindow>
{
    public const string Name = "Rendered window";
}
