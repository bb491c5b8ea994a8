using System.Text.Json;

namespace Oskerfell.Game.Tests.Localisation;

/// <summary>The language files and fonts as the build copies them next to the game.</summary>
internal static class ShippedAssets
{
    public static readonly string[] LanguageCodes = ["en", "fr", "de", "ms", "it", "ja", "ko", "pt", "es", "zh"];

    public static string DataFolder => Path.Combine(AppContext.BaseDirectory, "assets", "Data");

    public static string FontFolder => Path.Combine(AppContext.BaseDirectory, "assets", "Fonts");

    public static string LanguageFileText(string code) =>
        File.ReadAllText(Path.Combine(DataFolder, $"localText_{code}.json"));

    /// <summary>The entries in file order, read without the game's parser so repeats stay visible.</summary>
    public static List<(string Key, string Value)> RawItems(string code)
    {
        using var document = JsonDocument.Parse(LanguageFileText(code));
        return document.RootElement.GetProperty("items").EnumerateArray()
            .Select(item => (item.GetProperty("key").GetString()!, item.GetProperty("value").GetString()!))
            .ToList();
    }
}
