using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;

namespace Oskerfell.Game.Frontend;

/// <summary>
/// An options switch whose choice is stored as soon as it changes (the lane's aim guide, the quick
/// lane): it shows the stored choice and goes back on with the screen's defaults.
/// </summary>
public sealed class StoredSwitchOption : Component
{
    public Toggle? Switch;

    /// <summary>The screen's defaults control; pressing it switches this back on.</summary>
    public Button? Defaults;

    /// <summary>Reads the stored choice.</summary>
    public Func<bool> Read = static () => true;

    /// <summary>Stores a choice.</summary>
    public Action<bool> Store = static _ => { };

    protected override void OnLoad() => Defaults?.OnClick.Subscribe(RestoreDefault);

    protected override void OnFirstFrame() => Switch?.SetIsOnWithoutNotify(Read());

    private void RestoreDefault()
    {
        Store(true);
        Switch?.SetIsOnWithoutNotify(true);
    }
}
