using System.Numerics;
using System.Text;
using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Input;

/// <summary>
/// The player's input as the game sees it in the current frame: pointer, buttons, touches, keys, typed
/// text and scrolling. Screen positions are pixels from the bottom-left corner with Y up, so a drag up
/// the screen has a positive Y movement.
/// <para>
/// A backend, a test or the built-in player writes input with the <c>Move…</c>, <c>Press…</c>,
/// <c>Release…</c>, touch and text methods whenever it likes; what is written takes effect from the next
/// frame on, so input written during a frame never changes what that frame has already seen. A press and
/// a release written between the same two frames both show (pressed and released in one frame).
/// </para>
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int ButtonCount = Enum.GetValues<PointerButton>().Length;

    private readonly Clock _clock;
    private long _frame = -1;

    private Vector2 _pointer;
    private Vector2 _pointerDelta;
    private Vector2 _scroll;
    private string _typed = string.Empty;
    private readonly Edges _buttons = new(ButtonCount);
    private readonly Edges _keys = new(KeyCount);
    private readonly List<Touch> _touches = new();

    private Vector2 _pendingPointer;
    private Vector2 _pendingScroll;
    private readonly StringBuilder _pendingText = new();
    private readonly List<Finger> _fingers = new();
    private PointerScript? _script;

    private InputState(Clock clock) => _clock = clock;

    /// <summary>The host's input state, made on first use.</summary>
    public static InputState Of(GameHost host) => host.GetOrAddService(static h => new InputState(h.Clock));

    /// <summary>Size of the window or screen in pixels; the backend keeps it current.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>The whole screen as a rectangle.</summary>
    public ScreenRect Screen => new(0, 0, ScreenSize.X, ScreenSize.Y);

    /// <summary>
    /// A screen position (bottom-left origin, Y up) in window pixels (top-left origin, Y down), as widget
    /// layout and drawing use them.
    /// </summary>
    public Vector2 ToWindowPixels(Vector2 screenPosition) => new(screenPosition.X, ScreenSize.Y - screenPosition.Y);

    /// <summary>A window position (top-left origin, Y down), as a window system reports the mouse, in screen pixels.</summary>
    public Vector2 FromWindowPixels(Vector2 windowPosition) => new(windowPosition.X, ScreenSize.Y - windowPosition.Y);

    // ---- reading (the current frame) ----

    /// <summary>Pointer position in screen pixels.</summary>
    public Vector2 PointerPosition
    {
        get
        {
            Sync();
            return _pointer;
        }
    }

    /// <summary>How far the pointer moved since the last frame, in pixels.</summary>
    public Vector2 PointerDelta
    {
        get
        {
            Sync();
            return _pointerDelta;
        }
    }

    /// <summary>Wheel movement this frame in notches; Y positive away from the player.</summary>
    public Vector2 ScrollDelta
    {
        get
        {
            Sync();
            return _scroll;
        }
    }

    /// <summary>Characters typed this frame, in order.</summary>
    public string TypedText
    {
        get
        {
            Sync();
            return _typed;
        }
    }

    /// <summary>Fingers on the screen this frame, including those lifted this frame, in the order they touched down.</summary>
    public IReadOnlyList<Touch> Touches
    {
        get
        {
            Sync();
            return _touches;
        }
    }

    public int TouchCount => Touches.Count;

    public Touch GetTouch(int index) => Touches[index];

    /// <summary>The button went down this frame.</summary>
    public bool IsButtonPressed(PointerButton button = PointerButton.Primary)
    {
        Sync();
        return _buttons.Pressed[(int)button];
    }

    /// <summary>The button is down this frame.</summary>
    public bool IsButtonHeld(PointerButton button = PointerButton.Primary)
    {
        Sync();
        return _buttons.Held[(int)button];
    }

    /// <summary>The button came up this frame.</summary>
    public bool IsButtonReleased(PointerButton button = PointerButton.Primary)
    {
        Sync();
        return _buttons.Released[(int)button];
    }

    public bool IsKeyPressed(Key key)
    {
        Sync();
        return _keys.Pressed[(int)key];
    }

    public bool IsKeyHeld(Key key)
    {
        Sync();
        return _keys.Held[(int)key];
    }

    public bool IsKeyReleased(Key key)
    {
        Sync();
        return _keys.Released[(int)key];
    }

    /// <summary>A key or a pointer button went down this frame, or a finger touched the screen.</summary>
    public bool AnyPressed
    {
        get
        {
            Sync();
            if (Array.IndexOf(_keys.Pressed, true) >= 0 || Array.IndexOf(_buttons.Pressed, true) >= 0) return true;
            foreach (var touch in _touches)
                if (touch.Phase == TouchPhase.Began) return true;
            return false;
        }
    }

    /// <summary>True while a <see cref="PointerScript"/> is driving the pointer.</summary>
    public bool IsSimulating
    {
        get
        {
            Sync();
            return _script is not null;
        }
    }

    // ---- writing (takes effect next frame) ----

    /// <summary>Moves the pointer to <paramref name="position"/> (screen pixels).</summary>
    public void MovePointer(Vector2 position)
    {
        Sync();
        _pendingPointer = position;
    }

    public void PressButton(PointerButton button = PointerButton.Primary)
    {
        Sync();
        _buttons.Press((int)button);
    }

    public void ReleaseButton(PointerButton button = PointerButton.Primary)
    {
        Sync();
        _buttons.Release((int)button);
    }

    public void PressKey(Key key)
    {
        Sync();
        _keys.Press((int)key);
    }

    public void ReleaseKey(Key key)
    {
        Sync();
        _keys.Release((int)key);
    }

    public void TypeText(string text)
    {
        Sync();
        _pendingText.Append(text);
    }

    /// <summary>Adds wheel movement in notches.</summary>
    public void Scroll(Vector2 notches)
    {
        Sync();
        _pendingScroll += notches;
    }

    public void BeginTouch(int fingerId, Vector2 position)
    {
        Sync();
        var finger = FindFinger(fingerId);
        if (finger is not null && !finger.Ending) return;
        _fingers.Add(new Finger { Id = fingerId, Position = position, Start = position, LastPosition = position, Began = true });
    }

    public void MoveTouch(int fingerId, Vector2 position)
    {
        Sync();
        var finger = FindFinger(fingerId);
        if (finger is not null && !finger.Ending) finger.Position = position;
    }

    public void EndTouch(int fingerId, Vector2 position)
    {
        Sync();
        var finger = FindFinger(fingerId);
        if (finger is null || finger.Ending) return;
        finger.Position = position;
        finger.Ended = true;
    }

    public void CancelTouch(int fingerId)
    {
        Sync();
        var finger = FindFinger(fingerId);
        if (finger is not null && !finger.Ending) finger.Canceled = true;
    }

    /// <summary>
    /// Plays <paramref name="script"/> on the pointer from the next frame on, one step of it per frame, as
    /// a person's hand would; a script already playing is dropped where it stands.
    /// </summary>
    public void Simulate(PointerScript script)
    {
        Sync();
        _script = script;
        script.Restart();
    }

    // ---- frame handling ----

    /// <summary>Brings the current frame's view up to date the first time the frame touches the input.</summary>
    private void Sync()
    {
        var frame = _clock.FrameCount;
        if (frame == _frame) return;
        _frame = frame;

        if (_script is not null && !_script.Apply(this, _clock.Time)) _script = null;

        _pointerDelta = _pendingPointer - _pointer;
        _pointer = _pendingPointer;
        _scroll = _pendingScroll;
        _pendingScroll = Vector2.Zero;
        _typed = _pendingText.Length == 0 ? string.Empty : _pendingText.ToString();
        _pendingText.Clear();
        _buttons.Commit();
        _keys.Commit();
        CommitTouches();
    }

    private void CommitTouches()
    {
        _touches.Clear();
        for (var i = 0; i < _fingers.Count; i++)
        {
            var f = _fingers[i];
            var phase = f.Canceled ? TouchPhase.Canceled
                : f.Ended ? TouchPhase.Ended
                : f.Began ? TouchPhase.Began
                : f.Position != f.LastPosition ? TouchPhase.Moved
                : TouchPhase.Stationary;
            _touches.Add(new Touch(f.Id, f.Position, f.Position - f.LastPosition, f.Start, phase));
            f.LastPosition = f.Position;
            f.Began = false;
        }
        _fingers.RemoveAll(static f => f.Ending);
    }

    private Finger? FindFinger(int id)
    {
        for (var i = _fingers.Count - 1; i >= 0; i--)
            if (_fingers[i].Id == id) return _fingers[i];
        return null;
    }

    /// <summary>Written by a playing script as the frame is brought up to date.</summary>
    internal void ScriptPointer(Vector2 position) => _pendingPointer = position;

    internal Vector2 PendingPointer => _pendingPointer;

    internal void ScriptButton(PointerButton button, bool down)
    {
        if (down) _buttons.Press((int)button);
        else _buttons.Release((int)button);
    }

    /// <summary>Held state and this frame's edges of a set of buttons or keys, with what is written for the next frame.</summary>
    private sealed class Edges(int count)
    {
        public readonly bool[] Held = new bool[count];
        public readonly bool[] Pressed = new bool[count];
        public readonly bool[] Released = new bool[count];
        private readonly bool[] _down = new bool[count];
        private readonly bool[] _wentDown = new bool[count];
        private readonly bool[] _wentUp = new bool[count];

        public void Press(int i)
        {
            if (_down[i]) return;
            _down[i] = true;
            _wentDown[i] = true;
        }

        public void Release(int i)
        {
            if (!_down[i]) return;
            _down[i] = false;
            _wentUp[i] = true;
        }

        public void Commit()
        {
            for (var i = 0; i < Held.Length; i++)
            {
                Pressed[i] = _wentDown[i];
                Released[i] = _wentUp[i];
                Held[i] = _down[i];
                _wentDown[i] = _wentUp[i] = false;
            }
        }
    }

    private sealed class Finger
    {
        public int Id;
        public Vector2 Position;
        public Vector2 LastPosition;
        public Vector2 Start;
        public bool Began;
        public bool Ended;
        public bool Canceled;

        public bool Ending => Ended || Canceled;
    }
}
