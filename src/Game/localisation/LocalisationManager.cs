using Oskerfell.Engine.Core;
using Oskerfell.Engine.Platform;
using Oskerfell.Engine.Services;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Frontend;

namespace Oskerfell.Game.Localisation;

/// <summary>
/// Chooses the language (the player's stored choice, else the system's), loads its file from the
/// packaged data folder and answers look-ups by key. Lives across scenes; a later copy removes itself.
/// </summary>
public sealed class LocalisationManager : Component
{
    public const string englishFileName = "localText_en.json";

    /// <summary>The languages of the start screen's list, in list order.</summary>
    public static readonly SystemLanguage[] LanguageList =
    [
        SystemLanguage.English, SystemLanguage.Japanese, SystemLanguage.Korean, SystemLanguage.ChineseSimplified,
        SystemLanguage.German, SystemLanguage.French, SystemLanguage.Portuguese, SystemLanguage.Spanish,
        SystemLanguage.Italian, SystemLanguage.Indonesian,
    ];

    private static readonly Dictionary<SystemLanguage, string> FileCodes = new()
    {
        [SystemLanguage.French] = "fr", [SystemLanguage.German] = "de", [SystemLanguage.Indonesian] = "ms",
        [SystemLanguage.Italian] = "it", [SystemLanguage.Japanese] = "ja", [SystemLanguage.Korean] = "ko",
        [SystemLanguage.Portuguese] = "pt", [SystemLanguage.Spanish] = "es", [SystemLanguage.ChineseSimplified] = "zh",
    };

    /// <summary>The live copy of the running game (one per host).</summary>
    public static LocalisationManager? instance { get => PerHost<LocalisationManager>.Value; set => PerHost<LocalisationManager>.Value = value; }

    private Dictionary<string, string> localisedText = new(StringComparer.Ordinal);
    private bool isReady;
    private readonly string missingText = "LocalisedTextNotFound";
    internal SystemLanguage currentLanguage = SystemLanguage.English;

    /// <summary>Raised after every finished load, so labels on screen can show the new texts.</summary>
    public event Action? LanguageLoaded;

    protected override void OnLoad()
    {
        if (instance is not null && !instance.IsDestroyed)
        {
            DestroyNow();
            return;
        }
        instance = this;
        SceneObject.KeepAcrossScenes();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnFirstFrame()
    {
        var stored = PlayerPrefsManager.GetLanguage();
        if (stored.Length == 0)
        {
            currentLanguage = SystemLocale.Of(Host).Language();
            PlayerPrefsManager.SetLanguage(currentLanguage.ToString());
        }
        else if (TryParseStoredLanguage(stored, out var language))
        {
            currentLanguage = language;
        }
        else
        {
            // A hand-edited or foreign settings file: fall back to English and keep the store consistent.
            Engine.Log.Log.Warning($"Stored language \"{stored}\" is not a known language; using English.");
            currentLanguage = SystemLanguage.English;
            PlayerPrefsManager.SetLanguage(currentLanguage.ToString());
        }
        SelectLanguageFiletoLoad(currentLanguage);
    }

    /// <summary>Reads a language as the settings store it: a member name of the enumeration, never its number.</summary>
    public static bool TryParseStoredLanguage(string stored, out SystemLanguage language) =>
        Enum.TryParse(stored, ignoreCase: false, out language) && Enum.IsDefined(language) && !int.TryParse(stored, out _);

    public string GetLocalisedString(string key) =>
        localisedText.TryGetValue(key, out var text) ? text : missingText;

    public bool GetIsReady() => isReady;

    public SystemLanguage GetCurrentLanguage() => currentLanguage;

    public void SetLanguageFromList(int index)
    {
        isReady = false;
        currentLanguage = index is >= 0 and <= 9 ? LanguageList[index] : SystemLanguage.English;
        PlayerPrefsManager.SetLanguage(currentLanguage.ToString());
        SelectLanguageFiletoLoad(currentLanguage);
    }

    /// <summary>The list index of the language in use, or 0 (English) for a language not in the list.</summary>
    public int CurrentListIndex => Math.Max(0, Array.IndexOf(LanguageList, currentLanguage));

    public string SelectLanguageFiletoLoad(SystemLanguage language)
    {
        var fileName = FileNameOf(language);
        LoadLanguage(fileName);
        return fileName;
    }

    public static string FileNameOf(SystemLanguage language) =>
        FileCodes.TryGetValue(language, out var code) ? $"localText_{code}.json" : englishFileName;

    public void LoadLanguage(string fileName) =>
        LoadLanguageFile(Path.Combine(AppPaths.Of(Host).PackagedData, "Data", fileName));

    /// <summary>Reads and parses the file at once; a missing file leaves an empty table, a damaged one falls back to English.</summary>
    public void LoadLanguageFile(string filePath)
    {
        localisedText = new Dictionary<string, string>(StringComparer.Ordinal);
        if (AppFiles.Exists(filePath))
        {
            string? text = null;
            try
            {
                text = AppFiles.ReadAllText(filePath, LocalisationJson.MaxFileBytes);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Engine.Log.Log.Warning($"Language file {filePath} could not be read: {ex.Message}");
            }
            // An unreadable file is as damaged as a broken one: English stands in.
            ConvertStringToLocalisationData(text, filePath);
        }
        else
        {
            Analytics.CustomEvent("LocalisationFailedToFindFile", new Dictionary<string, object?>
            {
                ["Language"] = currentLanguage.ToString(),
                ["OS"] = AppInfo.PlatformName,
            });
        }
        FontSettings.Of(Host).Variant = currentLanguage switch
        {
            SystemLanguage.Japanese => "ja",
            SystemLanguage.Korean => "ko",
            SystemLanguage.ChineseSimplified => "zh",
            _ => string.Empty,
        };
        isReady = true;
        LanguageLoaded?.Invoke();
    }

    public void ConvertStringToLocalisationData(string jasonDataString) => ConvertStringToLocalisationData(jasonDataString, null);

    private void ConvertStringToLocalisationData(string? text, string? filePath)
    {
        if (!LocalisationJson.TryParse(text, out var table))
        {
            var englishPath = Path.Combine(AppPaths.Of(Host).PackagedData, "Data", englishFileName);
            Engine.Log.Log.Warning($"Language file {filePath ?? "(text)"} is damaged; showing English.");
            if (filePath is null || Path.GetFullPath(filePath) == Path.GetFullPath(englishPath)
                || !AppFiles.Exists(englishPath) || !LocalisationJson.TryParse(ReadEnglish(englishPath), out table))
                return;
        }
        foreach (var (key, value) in table) localisedText[key] = value;
        Analytics.CustomEvent("LangaugeLoaded", new Dictionary<string, object?> { ["Language"] = currentLanguage.ToString() });
    }

    private static string? ReadEnglish(string path)
    {
        try
        {
            return AppFiles.ReadAllText(path, LocalisationJson.MaxFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Log.Warning($"Language file {path} could not be read: {ex.Message}");
            return null;
        }
    }
}
