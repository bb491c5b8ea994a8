using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;

namespace Oskerfell.Game.Frontend;

/// <summary>The options screen's switch for the lane's aim guide (which stores its own changes): shows the stored choice and goes back on with the defaults.</summary>
public sealed class AimGuideOption : Component
{
    public Toggle? Switch;

    /// <summary>The screen's defaults control; pressing it switches the guide back on.</summary>
    public Button? Defaults;

    protected override void OnLoad() => Defaults?.OnClick.Subscribe(RestoreDefault);

    protected override void OnFirstFrame() => Switch?.SetIsOnWithoutNotify(PlayerPrefsManager.GetShowAimGuide());

    private void RestoreDefault()
    {
        PlayerPrefsManager.SetShowAimGuide(true);
        Switch?.SetIsOnWithoutNotify(true);
    }
}
