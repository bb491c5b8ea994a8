using Oskerfell.Engine.Core;
using Oskerfell.Engine.Platform;
using Oskerfell.Engine.Widgets;

namespace Oskerfell.Game.Localisation;

/// <summary>Fills the text label on its object with the text for <see cref="key"/> in the language in use.</summary>
public sealed class LocalisedText : Component
{
    public const string EnglishFont = "Fonts/punk kid";
    public const string OtherFont = "Fonts/NotoSansUI-Bold";

    public string key = string.Empty;

    protected override void OnFirstFrame() => Refresh();

    // A card shown long after its screen opened (the pause card) may have missed a language load.
    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var manager = LocalisationManager.instance;
        var label = GetComponent<TextLabel>();
        if (manager is null || label is null) return;
        label.FontPath = manager.currentLanguage == SystemLanguage.English ? EnglishFont : OtherFont;
        label.Text = manager.GetLocalisedString(key);
    }
}
