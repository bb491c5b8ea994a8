using System.Numerics;
using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Widgets;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> picked by pressing or dragging
/// along the slider (left is the minimum) or with the left and right arrow keys. The slider keeps
/// its <see cref="Fill"/> and <see cref="Handle"/> widgets in place along its box.
/// </summary>
public sealed class Slider : Selectable
{
    private float _min;
    private float _max = 1;
    private float _value;
    private bool _wholeNumbers;
    private float _grabOffset;
    private Widget? _fill;
    private Widget? _handle;

    public Slider() => Color = Vector4.Zero;

    /// <summary>Raised with the new value whenever <see cref="Value"/> changes, by the player or by code.</summary>
    public GameEvent<float> OnValueChanged { get; } = new();

    /// <summary>Widget whose right edge follows the value (its left edge stays at the slider's left).</summary>
    public Widget? Fill
    {
        get => _fill;
        set
        {
            _fill = value;
            PlaceParts();
        }
    }

    /// <summary>Widget centred on the value; its width comes from its own offsets.</summary>
    public Widget? Handle
    {
        get => _handle;
        set
        {
            _handle = value;
            PlaceParts();
        }
    }

    /// <summary>The value at the left end; changing it keeps the value inside the range.</summary>
    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Value = _value;
        }
    }

    /// <summary>The value at the right end; changing it keeps the value inside the range.</summary>
    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Value = _value;
        }
    }

    /// <summary>Rounds the value to whole numbers (a choice among levels rather than a fraction).</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Value = _value;
        }
    }

    /// <summary>The value, kept within the range (and whole when asked); a change raises <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0 : (_value - _min) / (_max - _min);
        set => Value = _min + Math.Clamp(value, 0, 1) * (_max - _min);
    }

    /// <summary>How far one arrow key press moves the value: one step for whole numbers, else a tenth of the range.</summary>
    public float KeyboardStep => _wholeNumbers ? 1 : (_max - _min) / 10;

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        var low = MathF.Min(_min, _max);
        var high = MathF.Max(_min, _max);
        var clamped = Math.Clamp(float.IsNaN(value) ? low : value, low, high);
        if (_wholeNumbers) clamped = MathF.Round(clamped);
        var changed = clamped != _value;
        _value = clamped;
        PlaceParts();
        if (changed && notify) OnValueChanged.Raise(clamped);
    }

    internal override bool DragsOnPress => true;

    internal override void PointerPressed(Vector2 point, Vector2 screen)
    {
        if (!CanInteract) return;
        // Grabbing the handle keeps it under the finger instead of jumping its centre to the press.
        _grabOffset = 0;
        if (Handle is { IsActiveAndEnabled: true } handle)
        {
            var grip = handle.ScreenRect(screen);
            if (grip.Contains(point)) _grabOffset = grip.Center.X - point.X;
        }
        PointerDragged(point, screen);
    }

    internal override void PointerDragged(Vector2 point, Vector2 screen)
    {
        if (!CanInteract) return;
        var rect = ScreenRect(screen);
        if (rect.Width <= 0) return;
        NormalizedValue = (point.X + _grabOffset - rect.X) / rect.Width;
    }

    internal override bool Move(MoveDirection direction)
    {
        if (direction is not (MoveDirection.Left or MoveDirection.Right)) return false;
        if (CanInteract) Value += direction == MoveDirection.Right ? KeyboardStep : -KeyboardStep;
        return true;
    }

    protected internal override void OnLoad() => PlaceParts();

    private void PlaceParts()
    {
        var n = NormalizedValue;
        if (_fill is not null) _fill.AnchorMax = new Vector2(n, _fill.AnchorMax.Y);
        if (_handle is not null)
        {
            _handle.AnchorMin = new Vector2(n, _handle.AnchorMin.Y);
            _handle.AnchorMax = new Vector2(n, _handle.AnchorMax.Y);
        }
    }
}
