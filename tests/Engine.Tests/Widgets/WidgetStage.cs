using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;
using Oskerfell.Engine.Log;
using Oskerfell.Engine.Widgets;

namespace Oskerfell.Engine.Tests.Widgets;

/// <summary>
/// A canvas in a window the size of the reference page, so reference and window pixels agree, with
/// helpers that drive the pointer and keys one frame at a time the way a player would.
/// </summary>
internal sealed class WidgetStage
{
    public const float Frame = 1f / 60;

    public WidgetStage()
    {
        var logger = new Logger { WriteToConsole = false };
        logger.MessageLogged += (message, _, type) =>
        {
            if (type is LogType.Exception or LogType.Error) Errors.Add(message);
        };
        Host = new GameHost(new SteppedTime());
        Host.SetService(logger);
        Input = InputState.Of(Host);
        Input.ScreenSize = new Vector2(1080, 1920);
        Root = Host.CreateObject("Canvas");
        Canvas = Root.Add<Canvas>();
        Tick();
    }

    public GameHost Host { get; }

    public InputState Input { get; }

    public SceneObject Root { get; }

    public Canvas Canvas { get; }

    public WidgetEventSystem Events => WidgetEventSystem.Of(Host);

    public List<string> Errors { get; } = new();

    public T Add<T>(string name, float x, float y, float width, float height, SceneObject? parent = null, Action<T>? configure = null)
        where T : Widget, new()
    {
        return (parent ?? Root).CreateChild(name).Add<T>(w =>
        {
            w.Place(x, y, width, height);
            configure?.Invoke(w);
        });
    }

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Tick(Frame);
    }

    /// <summary>Moves the pointer to a window point (top-left origin) and lets a frame pass.</summary>
    public void MoveTo(float x, float y)
    {
        Input.MovePointer(Input.FromWindowPixels(new Vector2(x, y)));
        Tick();
    }

    public void Press(float x, float y)
    {
        Input.MovePointer(Input.FromWindowPixels(new Vector2(x, y)));
        Input.PressButton();
        Tick();
    }

    public void Release()
    {
        Input.ReleaseButton();
        Tick();
    }

    public void Tap(float x, float y)
    {
        Press(x, y);
        Release();
    }

    /// <summary>Presses at one point, moves in steps to another and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Press(from.X, from.Y);
        for (var i = 1; i <= steps; i++)
        {
            var at = Vector2.Lerp(from, to, i / (float)steps);
            MoveTo(at.X, at.Y);
        }
        Release();
    }

    public void PressKey(Key key, bool shift = false)
    {
        if (shift) Input.PressKey(Oskerfell.Engine.Input.Key.LeftShift);
        Input.PressKey(key);
        Tick();
        Input.ReleaseKey(key);
        if (shift) Input.ReleaseKey(Oskerfell.Engine.Input.Key.LeftShift);
        Tick();
    }
}
