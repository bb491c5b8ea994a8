using System.Diagnostics;
using Oskerfell;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Desktop;
using Oskerfell.Engine.Desktop.Display;
using Oskerfell.Engine.Desktop.Rendering;
using Oskerfell.Engine.Input;
using Oskerfell.Engine.Log;
using Oskerfell.Engine.Platform;
using Oskerfell.Engine.Rendering;
using Oskerfell.Engine.Services;
using Oskerfell.Engine.Sound;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game;
using Oskerfell.Game.Assets;
using Oskerfell.Game.Localisation;
using Oskerfell.Game.Online;
using OnlineStart = System.Threading.Tasks.Task<(Oskerfell.Game.Online.OnlineConnection? Connection, Oskerfell.Backend.Server.BackendHost? Embedded)>;

var (options, error) = LaunchOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(error);
    return args.Contains("--help") || args.Contains("-h") ? 0 : 2;
}

// A game played again from its record touches none of the player's settings, data or service.
if (options.ReplayPath is not null)
{
    if (options.Headless) return ReplayCommand.Run(options.ReplayPath);
    // In a window it is watched on the lane, which needs no game service.
    if (ReplayCommand.Read(options.ReplayPath) is not { } watched) return ReplayCommand.NotARecord;
    options = options with { Offline = true, BackendUrl = null, WatchRecord = watched };
}

var paths = AppPaths.ForUser(options.DataDirectory);
// One game per process: its log is the process's, so start-up and the embedded service write to the same file.
using var logger = Log.Process;
logger.AttachFile(paths.LogFile);
var preferences = new PreferenceStore(paths.PreferencesFile);
using var analytics = new JsonLinesAnalytics(paths.AnalyticsFile);
var platform = new Platform(paths, preferences, analytics);

if (!options.Headless && !WindowCanOpen(paths, preferences, logger)) return 1;

// Headless play waits for the game service before its first frame; a window starts it once its
// first frame is shown, so the service's start (the game's own one is a web server and a database)
// never holds the first picture back.
OnlineStart? onlineStart = null;
OnlineStart StartOnline() => onlineStart ??= Task.Run(() => OnlineStartup.StartAsync(options, paths));
try
{
    return options.Headless ? RunHeadless(options, platform, StartOnline().Result.Connection) : RunWindowed(options, platform, StartOnline);
}
catch (Exception ex)
{
    Log.Exception(ex);
    Console.Error.WriteLine($"Oskerfell stopped: {ex.Message} (details in {paths.LogFile})");
    return 1;
}
finally
{
    if (onlineStart is not null && (await onlineStart).Embedded is { } embeddedService) await embeddedService.StopAsync();
    analytics.Flush(TimeSpan.FromSeconds(2));
}

// The window library ends the process with a segmentation fault where it cannot open its window, so
// the game asks first, and where it cannot, says why in one line (on the console and in the log)
// before anything else has started.
static bool WindowCanOpen(AppPaths paths, PreferenceStore preferences, Logger logger)
{
    var check = WindowCheck.Run();
    Log.Detail($"Window check: {check.Detail}");
    if (check.CanOpen) return true;
    var message = WindowProblemMessage.For(check, StartupTexts.ForPlayer(paths, preferences));
    logger.Write(LogType.Error, message, string.Empty, echo: false);
    Console.Error.WriteLine(message);
    return false;
}

static int RunHeadless(GameOptions options, Platform platform, OnlineConnection? online)
{
    var host = new GameHost(new SteppedTime());
    platform.Register(host);
    using var signals = new QuitSignals(host);
    host.SetService<IFontMetricsSource>(new FontMetricsLibrary(platform.Paths.PackagedData));
    using var game = GameSetup.Install(host, options, online);
    host.Scenes.LoadScene(game.FirstScene);
    HeadlessRunner.Run(host);
    return game.ExitCode;
}

// The window opens and shows its first frame before the game service is started.
static int RunWindowed(GameOptions options, Platform platform, Func<OnlineStart> startOnline)
{
    const string rendererKey = "GraphicsRenderer";
    var lastRenderer = platform.Preferences.GetString(rendererKey);
    // While the window opens, workers rasterise the fonts' atlases and get the language file's reader
    // ready, so the splash's first frame only uploads the one and reads with the other.
    LocalisationJson.WarmUp();
    RaylibLog.Install();
    var fonts = new FontLibrary(platform.Paths.PackagedData, GameSetup.AllCharacters(platform.Paths));
    foreach (var font in GameSetup.FontResources) fonts.Prepare(font);
    using var window = DesktopWindow.Open("Oskerfell", multisample: GraphicsRenderer.WantsMultisampling(lastRenderer));
    if (window is null)
    {
        fonts.Dispose();
        Console.Error.WriteLine("No display is available to open the game's window. Run with --headless to play without one.");
        return 1;
    }
    // Uploaded atlases are freed while the window, and so its drawing context, is still open.
    using var fontsWhileTheWindowIsOpen = fonts;
    if (options.Fullscreen) window.ToggleFullscreen();
    // The platform's default level follows what draws the window; a level the player chose still wins.
    var renderer = GraphicsRenderer.Name();
    if (renderer != lastRenderer) platform.Preferences.SetString(rendererKey, renderer);
    // A screenshot shows a scene at a point of its life counted in frames. Its real-time waits (the
    // splash's) then count the same frames, so a slow or loaded machine shoots the same picture.
    var host = new GameHost(options.ScreenshotPath is not null ? new SteppedTime() : null);
    platform.Register(host);
    var quality = QualitySettings.Of(host);
    host.SetService(new QualitySettings(quality.Names, GraphicsRenderer.DefaultQualityLevel(renderer, quality.DefaultLevel)));
    Log.Info($"Drawing with {renderer}; graphics quality {QualitySettings.Of(host).LevelName} unless the player has chosen a level");
    using var signals = new QuitSignals(host);
    host.SetService<IScreenCapture>(window.Capture);
    using var audio = new DesktopAudio(AudioMixer.Of(host));
    using var textures = new TextureLibrary(platform.Paths.PackagedData);
    host.SetService<IFontMetricsSource>(fonts);
    var input = new DesktopInput(InputState.Of(host));
    window.BeforeTick += input.Poll;
    if (!options.Offline) host.SetService(new OnlineStartPending());
    using var game = GameSetup.Install(host, options);
    using var world = new SceneRenderer();
    window.AddLayer(world);
    window.AddLayer(new WidgetRenderer(fonts, textures));
    host.Scenes.LoadScene(game.FirstScene);
    if (options.ScreenshotPath is not null) ScreenshotWhenSettled(host, window, options.ScreenshotPath);
    using var frameTimes = options.FrameTimesPath is null ? null : FrameTimeLog.Open(options.FrameTimesPath, host);
    if (frameTimes is not null) window.AfterFrame += frameTimes.FrameShown;
    AfterFrames(window, 1, () =>
    {
        Log.Info($"First frame shown {(MachineClock.Time.GetUtcNow().UtcDateTime - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalSeconds:F3} s after the process started");
        AssetWarmUp.Start(RenderPreloads.Of(host));
        GoOnlineWhenStarted(window, host, game, startOnline());
    });
    // The lane's warm-up waits until the splash has shown: its first frames load the language and upload the fonts.
    const int laneWarmUpAfterFrames = 20;
    AfterFrames(window, laneWarmUpAfterFrames, () => LaneWarmUp.Start());
    window.Run(host);
    return game.ExitCode;
}

// The service's answer is taken on the main thread, between frames, where the game's own objects live.
static void GoOnlineWhenStarted(DesktopWindow window, GameHost host, GameSetup game, OnlineStart starting)
{
    void Check()
    {
        if (!starting.IsCompleted) return;
        window.AfterFrame -= Check;
        game.GoOnline(host, starting.IsCompletedSuccessfully ? starting.Result.Connection : null);
    }
    window.AfterFrame += Check;
}

static void AfterFrames(DesktopWindow window, int frames, Action action)
{
    void Count()
    {
        if (--frames > 0) return;
        window.AfterFrame -= Count;
        action();
    }
    window.AfterFrame += Count;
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

/// <summary>What the executable sets up for its one game before the host exists: its folders, settings and analytics.</summary>
internal sealed record Platform(AppPaths Paths, PreferenceStore Preferences, IAnalyticsService Analytics)
{
    public void Register(GameHost host)
    {
        host.SetService(Paths);
        host.SetService(Preferences);
        host.SetService(Analytics);
    }
}
