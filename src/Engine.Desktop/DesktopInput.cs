using System.Numerics;
using Oskerfell.Engine.Input;
using Raylib_cs;

namespace Oskerfell.Engine.Desktop;

/// <summary>
/// Copies the window's mouse and keyboard into the engine's input state once a frame, before the host
/// ticks. The mouse stands in for a finger: its primary button is also touch 0, so touch-driven code
/// runs on the desktop unchanged. Positions go from the window's top-left, Y down, to the engine's
/// bottom-left, Y up. A click too quick for the window library to see is read from the display's own
/// button events (<see cref="X11RawClicks"/>), so no press is lost.
/// </summary>
public sealed class DesktopInput
{
    private const int MouseFinger = 0;

    private static readonly (KeyboardKey Raylib, Key Engine)[] KeyMap = BuildKeyMap();

    private static readonly Dictionary<KeyboardKey, Key> KeyOf = KeyMap.ToDictionary(k => k.Item1, k => k.Item2);

    private static readonly PointerButton[] Buttons = [PointerButton.Primary, PointerButton.Secondary, PointerButton.Middle];

    // A quick click is made up once its press has gone unseen by the window library for this many frames:
    // the two connections to the display hear the same press up to a frame apart.
    private const int UnseenPressFrames = 2;

    private readonly InputState _input;
    private readonly X11RawClicks? _rawClicks = X11RawClicks.TryOpen();
    private bool _fingerDown;
    private int _unseenPresses;
    private int _unseenFor;
    private int _seenEarly;

    public DesktopInput(InputState input) => _input = input;

    /// <summary>Reads this frame's window input into the state; call once per frame before the host ticks.</summary>
    public void Poll()
    {
        var size = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _input.ScreenSize = size;
        var position = _input.FromWindowPixels(Raylib.GetMousePosition());
        // While a scripted hand (the built-in player) holds the pointer, the mouse must not move it away
        // between the script's press and release.
        if (!_input.IsSimulating)
        {
            _input.MovePointer(position);
            foreach (var button in Buttons)
            {
                var raylibButton = ToRaylib(button);
                if (Raylib.IsMouseButtonPressed(raylibButton)) _input.PressButton(button);
                if (Raylib.IsMouseButtonReleased(raylibButton)) _input.ReleaseButton(button);
            }
            var down = Raylib.IsMouseButtonDown(MouseButton.Left);
            if (QuickClickMissed())
            {
                // Down and up again between two frames: the click the window library lost, as a tap.
                _input.PressButton(PointerButton.Primary);
                _input.ReleaseButton(PointerButton.Primary);
                FollowFinger(position, true);
                down = false;
            }
            FollowFinger(position, down);
        }
        else _rawClicks?.TakePresses();

        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) _input.Scroll(wheel);

        // Alt+Enter belongs to the window (full screen), not to the focused button.
        var altHeld = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        foreach (var (raylibKey, key) in KeyMap)
        {
            if (key == Key.Enter && altHeld) continue;
            if (Raylib.IsKeyPressed(raylibKey)) _input.PressKey(key);
            else if (Raylib.IsKeyPressedRepeat(raylibKey))
            {
                // A held key repeating counts as a fresh press, so holding an arrow keeps moving.
                _input.ReleaseKey(key);
                _input.PressKey(key);
            }
            if (Raylib.IsKeyReleased(raylibKey)) _input.ReleaseKey(key);
        }

        // A tap shorter than a frame is down and up again before the frame looks; the press queue still has it.
        for (var queued = Raylib.GetKeyPressed(); queued != 0; queued = Raylib.GetKeyPressed())
        {
            var raylibKey = (KeyboardKey)queued;
            if (Raylib.IsKeyPressed(raylibKey) || !KeyOf.TryGetValue(raylibKey, out var key) || (key == Key.Enter && altHeld)) continue;
            _input.PressKey(key);
            if (!Raylib.IsKeyDown(raylibKey)) _input.ReleaseKey(key);
        }

        for (var ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            _input.TypeText(char.ConvertFromUtf32(ch));
    }

    /// <summary>
    /// Matches the display's presses of the primary button with those the window library showed; one it
    /// never showed, with the button up again, was pressed and released between two frames.
    /// </summary>
    private bool QuickClickMissed()
    {
        if (_rawClicks is null) return false;
        _unseenPresses += _rawClicks.TakePresses();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            if (_unseenPresses > 0) _unseenPresses--;
            else _seenEarly = Math.Min(_seenEarly + 1, UnseenPressFrames);
        }
        var matched = Math.Min(_seenEarly, _unseenPresses);
        _seenEarly -= matched;
        _unseenPresses -= matched;
        if (_unseenPresses == 0)
        {
            _unseenFor = 0;
            return false;
        }
        if (++_unseenFor < UnseenPressFrames || Raylib.IsMouseButtonDown(MouseButton.Left)) return false;
        _unseenPresses--;
        _unseenFor = 0;
        // A press on another window is not the player's click on this one.
        return Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
    }

    private void FollowFinger(Vector2 position, bool down)
    {
        if (down && !_fingerDown) _input.BeginTouch(MouseFinger, position);
        else if (down) _input.MoveTouch(MouseFinger, position);
        else if (_fingerDown) _input.EndTouch(MouseFinger, position);
        _fingerDown = down;
    }

    private static MouseButton ToRaylib(PointerButton button) => button switch
    {
        PointerButton.Secondary => MouseButton.Right,
        PointerButton.Middle => MouseButton.Middle,
        _ => MouseButton.Left,
    };

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>();
        for (var i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (var i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        map.AddRange([
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Home, Key.Home),
            (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt), (KeyboardKey.Back, Key.Back),
        ]);
        return map.ToArray();
    }
}
