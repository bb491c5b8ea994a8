using Oskerfell.Engine.Platform;

namespace Oskerfell.Game.Localisation;

/// <summary>
/// Each language's name for itself ("Deutsch", "日本語"), as its own language file gives it under
/// "language_name_" and its identifier, so the chooser lists every language in a form its speakers
/// recognise whatever the language in use. A file that is missing or damaged gives the identifier.
/// </summary>
public static class LanguageNames
{
    public const string KeyPrefix = "language_name_";

    /// <summary>The own name of <paramref name="language"/>, read from its file under <paramref name="dataFolder"/>.</summary>
    public static string OwnName(string dataFolder, SystemLanguage language)
    {
        var fallback = language.ToString();
        var path = Path.Combine(dataFolder, LocalisationManager.FileNameOf(language));
        try
        {
            if (!AppFiles.Exists(path)) return fallback;
            var text = AppFiles.ReadAllText(path, LocalisationJson.MaxFileBytes);
            return LocalisationJson.TryParse(text, out var table) && table.TryGetValue(KeyPrefix + language, out var name) && name.Length > 0
                ? name
                : fallback;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return fallback;
        }
    }

    /// <summary>
    /// The font that draws a language's own name: the wide-coverage face for the languages written in
    /// their own characters (it holds them whatever the language in use), the screen's font for the others.
    /// </summary>
    public static string FontFor(SystemLanguage language, string screenFont) => language switch
    {
        SystemLanguage.Japanese or SystemLanguage.Korean or SystemLanguage.ChineseSimplified => LocalisedText.OtherFont,
        _ => screenFont,
    };
}
