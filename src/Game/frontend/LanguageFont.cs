using Oskerfell.Engine.Platform;
using Oskerfell.Game.Localisation;

namespace Oskerfell.Game.Frontend;

/// <summary>The font that texts set by code take, matching the labels that <see cref="LocalisedText"/> fills.</summary>
public static class LanguageFont
{
    /// <summary>The display face for English, the wide-coverage face for every other language.</summary>
    public static string Current =>
        (LocalisationManager.instance?.GetCurrentLanguage() ?? SystemLanguage.English) == SystemLanguage.English
            ? LocalisedText.EnglishFont
            : LocalisedText.OtherFont;

    /// <summary>The localised text of <paramref name="key"/>, or the key itself when no manager runs (a scene built alone).</summary>
    public static string Text(string key) => LocalisationManager.instance?.GetLocalisedString(key) ?? key;
}
