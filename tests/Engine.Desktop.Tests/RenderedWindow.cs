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
        Window.AddLayer(new WidgetRenderer(Fonts, Textures));
    }

    public static string Assets { get; } = FindAssets();

    public DesktopWindow Window { get; }

    public FontLibrary Fonts { get; }

    public TextureLibrary Textures { get; }

    private static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Oskerfell.slnx"))) return Path.Combine(dir.FullName, "src", "Game", "assets");
        throw new DirectoryNotFoundException("The repository root was not found above the test binaries.");
    }

    public void Dispose()
    {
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
