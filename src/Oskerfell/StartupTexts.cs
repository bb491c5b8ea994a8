using Oskerfell.Engine.Platform;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Localisation;

namespace Oskerfell;

/// <summary>
/// The language file's texts for what the executable says before any game runs: in the language the
/// game would show (the player's stored choice, else the system's), with English for a text or a
/// language it lacks.
/// </summary>
internal sealed class StartupTexts(IReadOnlyDictionary<string, string> language, IReadOnlyDictionary<string, string> english)
{
    public static StartupTexts ForPlayer(AppPaths paths, PreferenceStore preferences)
    {
        var stored = preferences.GetString(PlayerPrefsManager.LANGUAGE, string.Empty);
        var chosen = stored.Length == 0 ? SystemLanguageDetector.Detect()
            : LocalisationManager.TryParseStoredLanguage(stored, out var language) ? language
            : SystemLanguage.English;
        return new(Read(paths, LocalisationManager.FileNameOf(chosen)), Read(paths, LocalisationManager.englishFileName));
    }

    /// <summary>The text of <paramref name="key"/>, or null when no file holds it.</summary>
    public string? Get(string key) =>
        language.TryGetValue(key, out var text) || english.TryGetValue(key, out text) ? text : null;

    // A file that is missing or damaged leaves its table empty: these texts are never worth a failure of their own.
    private static Dictionary<string, string> Read(AppPaths paths, string fileName)
    {
        try
        {
            var text = AppFiles.ReadAllText(Path.Combine(paths.PackagedData, "Data", fileName), LocalisationJson.MaxFileBytes);
            return LocalisationJson.TryParse(text, out var table) ? table : [];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}
