using System.Numerics;
using Oskerfell.Engine.Core;
using Raylib_cs;

namespace Oskerfell.Engine.Desktop;

/// <summary>The game's window: portrait phone proportions, resizable, drawing the host's scenes each frame.</summary>
public sealed class DesktopWindow : IDisposable
{
    private readonly List<IDesktopLayer> _layers = new();

    private DesktopWindow(string title, int width, int height, bool multisample)
    {
        RaylibLog.Install();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (multisample ? ConfigFlags.Msaa4xHint : 0) | ConfigFlags.VSyncHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, title);
        IsOpen = Raylib.IsWindowReady();
        if (!IsOpen) return;
        // The window was made before the monitor was known; fit it now to 9:16 in 90% of the screen height.
        var monitor = Raylib.GetCurrentMonitor();
        var screenHeight = Raylib.GetMonitorHeight(monitor);
        if (screenHeight > 0 && height > screenHeight * 0.9f)
        {
            var fitted = (int)(screenHeight * 0.9f);
            Raylib.SetWindowSize(fitted * 9 / 16, fitted);
        }
        Raylib.SetWindowMinSize(270, 480);
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    /// <summary>Opens a window of <paramref name="height"/> pixels at 9:16, with 4x multisampling when asked; null when no display is available.</summary>
    public static DesktopWindow? Open(string title, int height = 960, bool multisample = true)
    {
        var window = new DesktopWindow(title, height * 9 / 16, height, multisample);
        if (window.IsOpen) return window;
        Log.Log.Error("The window could not be opened: no display is available. Use --headless to run without one.");
        return null;
    }

    public bool IsOpen { get; }

    public DesktopScreenCapture Capture { get; } = new();

    /// <summary>Frames per second the loop aims for; 0 lets vertical sync decide.</summary>
    public int TargetFps { get; set; }

    public Vector4 ClearColor { get; set; } = new(0.04f, 0.03f, 0.06f, 1);

    public Vector2 ScreenSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void AddLayer(IDesktopLayer layer) => _layers.Add(layer);

    /// <summary>Raised at the start of each frame, before the host ticks (input is read here).</summary>
    public event Action? BeforeTick;

    /// <summary>Raised after a frame has been shown.</summary>
    public event Action? AfterFrame;

    /// <summary>Whether the window fills the desktop (borderless, at the desktop's size).</summary>
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Switches between the window and borderless full screen at the desktop's size; the layout follows the new size.</summary>
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>
    /// Runs frames until the window is closed or the game quits. The game advances in whole fixed
    /// frames, the same ones a headless run takes, so the display's timing never reaches the play.
    /// </summary>
    public void Run(GameHost host)
    {
        Raylib.SetTargetFPS(TargetFps);
        var pacer = new FramePacer(HeadlessRunner.FrameSeconds);
        while (!Raylib.WindowShouldClose() && !host.QuitRequested)
        {
            if (IsFullscreenShortcut()) ToggleFullscreen();
            BeforeTick?.Invoke();
            var steps = pacer.StepsFor(Raylib.GetFrameTime(), host.Clock.PlaybackRate);
            for (var i = 0; i < steps && !host.QuitRequested; i++) host.Tick(HeadlessRunner.FrameSeconds);
            DrawFrame(host);
            AfterFrame?.Invoke();
        }
    }

    // F11, or Alt+Enter, as desktop games do.
    private static bool IsFullscreenShortcut() =>
        Raylib.IsKeyPressed(KeyboardKey.F11)
        || (Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)));

    /// <summary>Draws one frame of the host as it stands.</summary>
    public void DrawFrame(GameHost host)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(WidgetRenderer.ToColor(ClearColor));
        var screen = ScreenSize;
        foreach (var layer in _layers)
        {
            try
            {
                layer.Draw(host, screen);
            }
            catch (Exception ex)
            {
                Log.Log.Exception(ex);
            }
        }
        Capture.ServeRequests();
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        if (IsOpen) Raylib.CloseWindow();
    }
}
