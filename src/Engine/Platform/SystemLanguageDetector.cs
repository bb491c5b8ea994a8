/*
 * Turns a .NET culture into one `SystemLanguage` value, using the culture's language code and, for
 * Chinese only, its full name. `Detect` passes the current UI culture to `FromCulture`, which
 * settles the invariant culture first, then Chinese, and leaves the rest to a table lookup. The
 * table is filled once and only read afterwards, so a result depends on nothing but the culture
 * given. A language without an entry comes back as `Unknown`, not as null or an exception.
 */
using System.Globalization;

namespace Oskerfell.Engine.Platform;

/// <summary>Maps the operating system's user-interface culture to the game's language list.</summary>
public static class SystemLanguageDetector
{
    /// <summary>
    /// Several codes may share a value: "nb", "nn" and "no" all give Norwegian. "zh" has no entry
    /// because `FromCulture` returns for it before the lookup.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> ByIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish, ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian, ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French, ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew, ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic, ["id"] = SystemLanguage.Indonesian, ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese, ["ko"] = SystemLanguage.Korean, ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian, ["nb"] = SystemLanguage.Norwegian, ["nn"] = SystemLanguage.Norwegian,
        ["no"] = SystemLanguage.Norwegian, ["pl"] = SystemLanguage.Polish, ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian, ["ru"] = SystemLanguage.Russian, ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian, ["bs"] = SystemLanguage.SerboCroatian, ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish, ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish, ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>The language of the current user-interface culture.</summary>
    public static SystemLanguage Detect() => FromCulture(CultureInfo.CurrentUICulture);

    /// <summary>
    /// The language of <paramref name="culture"/>. Chinese is told apart by script (Hans or Hant) or,
    /// failing that, by region; the invariant culture (an unconfigured "C" locale) counts as English.
    /// </summary>
    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        // This must precede the lookup: the invariant culture's language code is "iv", which the
        // table lacks, so it would end as `Unknown`.
        if (culture.Equals(CultureInfo.InvariantCulture)) return SystemLanguage.English;
        var name = culture.Name;
        if (culture.TwoLetterISOLanguageName == "zh")
        {
            // Script is tested before region because a name can hold both: "zh-Hans-HK" is
            // Simplified here, though its "-HK" ending would make it Traditional below.
            if (name.Contains("Hans", StringComparison.OrdinalIgnoreCase)) return SystemLanguage.ChineseSimplified;
            if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase)) return SystemLanguage.ChineseTraditional;
            if (name.EndsWith("-CN", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-SG", StringComparison.OrdinalIgnoreCase)) return SystemLanguage.ChineseSimplified;
            if (name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase)) return SystemLanguage.ChineseTraditional;
            // Reached when the name has neither a script nor a listed region, as with plain "zh".
            return SystemLanguage.Chinese;
        }
        // Region plays no part here: "pt-BR" and "pt-PT" both look up "pt" and give Portuguese.
        return ByIsoCode.TryGetValue(culture.TwoLetterISOLanguageName, out var language) ? language : SystemLanguage.Unknown;
    }
}
