using System.Diagnostics;
using Oskerfell;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Desktop;
using Oskerfell.Engine.Desktop.Rendering;
using Oskerfell.Engine.Input;
using Oskerfell.Engine.Log;
using Oskerfell.Engine.Platform;
using Oskerfell.Engine.Services;
using Oskerfell.Engine.Sound;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game;
using Oskerfell.Game.Assets;
using Oskerfell.Game.Online;

var (options, error) = LaunchOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(error);
    return args.Contains("--help") || args.Contains("-h") ? 0 : 2;
}

var paths = AppPaths.ForUser(options.DataDirectory);
AppPaths.Current = paths;
using var logger = new Logger();
logger.AttachFile(paths.LogFile);
Log.Current = logger;
PreferenceStore.Current = new PreferenceStore(paths.PreferencesFile);
using var analytics = new JsonLinesAnalytics(paths.AnalyticsFile);
Analytics.Service = analytics;

// The game's own service starts beside the window opening.
var onlineStart = Task.Run(() => OnlineStartup.StartAsync(options, paths));
try
{
    return options.Headless ? RunHeadless(options, onlineStart.Result.Connection) : RunWindowed(options, () => onlineStart.Result.Connection);
}
catch (Exception ex)
{
    Log.Exception(ex);
    Console.Error.WriteLine($"Oskerfell stopped: {ex.Message} (details in {paths.LogFile})");
    return 1;
}
finally
{
    var (_, embeddedService) = await onlineStart;
    if (embeddedService is not null) await embeddedService.StopAsync();
    analytics.Flush(TimeSpan.FromSeconds(2));
}

static int RunHeadless(GameOptions options, OnlineConnection? online)
{
    var host = new GameHost(new SteppedTime());
    using var signals = new QuitSignals(host);
    host.SetService<IFontMetricsSource>(new FontMetricsLibrary(AppPaths.Current.PackagedData));
    using var game = GameSetup.Install(host, options, online);
    host.Scenes.LoadScene(game.FirstScene);
    HeadlessRunner.Run(host);
    return game.ExitCode;
}

// The window opens first; the game service is waited for only when the game is put in.
static int RunWindowed(GameOptions options, Func<OnlineConnection?> waitForOnline)
{
    const string rendererKey = "GraphicsRenderer";
    var lastRenderer = PreferenceStore.Current.GetString(rendererKey);
    using var window = DesktopWindow.Open("Oskerfell", multisample: GraphicsRenderer.WantsMultisampling(lastRenderer));
    if (window is null)
    {
        Console.Error.WriteLine("No display is available to open the game's window. Run with --headless to play without one.");
        return 3;
    }
    if (options.Fullscreen) window.ToggleFullscreen();
    // The platform's default level follows what draws the window; a level the player chose still wins.
    var renderer = GraphicsRenderer.Name();
    if (renderer != lastRenderer) PreferenceStore.Current.SetString(rendererKey, renderer);
    var quality = QualitySettings.Current;
    QualitySettings.Current = new QualitySettings(quality.Names, GraphicsRenderer.DefaultQualityLevel(renderer, quality.DefaultLevel));
    Log.Info($"Drawing with {renderer}; graphics quality {QualitySettings.Current.LevelName} unless the player has chosen a level");
    var host = new GameHost();
    using var signals = new QuitSignals(host);
    host.SetService<IScreenCapture>(window.Capture);
    using var audio = new DesktopAudio(AudioMixer.Of(host));
    using var fonts = new FontLibrary(AppPaths.Current.PackagedData, GameSetup.AllCharacters());
    using var textures = new TextureLibrary(AppPaths.Current.PackagedData);
    host.SetService<IFontMetricsSource>(fonts);
    var input = new DesktopInput(InputState.Of(host));
    window.BeforeTick += input.Poll;
    using var game = GameSetup.Install(host, options, waitForOnline());
    using var world = new SceneRenderer();
    window.AddLayer(world);
    window.AddLayer(new WidgetRenderer(fonts, textures));
    host.Scenes.LoadScene(game.FirstScene);
    if (options.ScreenshotPath is not null) ScreenshotWhenSettled(host, window, options.ScreenshotPath);
    AfterFirstFrame(window, () =>
    {
        Log.Info($"First frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds:F3} s after the process started");
        AssetWarmUp.Start();
    });
    window.Run(host);
    return game.ExitCode;
}

static void AfterFirstFrame(DesktopWindow window, Action action)
{
    void Once()
    {
        window.AfterFrame -= Once;
        action();
    }
    window.AfterFrame += Once;
}

// Lets the scene settle for two seconds of frames (a paused scene settles too), saves the picture,
// then quits once it is written.
static void ScreenshotWhenSettled(GameHost host, DesktopWindow window, string path)
{
    var requested = false;
    window.AfterFrame += () =>
    {
        if (requested)
        {
            host.Quit();
            return;
        }
        if (host.Clock.FrameCount * HeadlessRunner.FrameSeconds < 2.0) return;
        window.Capture.CaptureToPng(path);
        requested = true;
    };
}
