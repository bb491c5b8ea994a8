using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Widgets;

/// <summary>
/// An on/off switch. A click flips <see cref="IsOn"/>, which shows or hides <see cref="Checkmark"/>
/// and raises <see cref="OnValueChanged"/>. In a <see cref="ToggleGroup"/> at most one is on.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Widget? _checkmark;

    public Toggle() => Roundness = 0.25f;

    /// <summary>Raised with the new value whenever <see cref="IsOn"/> changes, by a click or by code.</summary>
    public GameEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The widget shown while the toggle is on.</summary>
    public Widget? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            ShowCheckmark();
        }
    }

    /// <summary>Whether the toggle is on; setting it to a new value raises <see cref="OnValueChanged"/>.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The group this toggle belongs to, or null.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
            if (_isOn) _group?.TurnOthersOff(this);
        }
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>, for filling a screen from stored settings.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            ShowCheckmark();
            return;
        }
        _isOn = value;
        ShowCheckmark();
        if (value) _group?.TurnOthersOff(this);
        if (notify) OnValueChanged.Raise(value);
    }

    internal override void Activate()
    {
        if (!CanInteract) return;
        if (_isOn && _group is { AllowSwitchOff: false }) return;
        IsOn = !_isOn;
    }

    protected internal override void OnLoad() => ShowCheckmark();

    protected internal override void OnDestroy() => _group?.Remove(this);

    private void ShowCheckmark()
    {
        if (_checkmark is not null) _checkmark.Enabled = _isOn;
    }
}
