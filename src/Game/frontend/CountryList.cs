using System.Text.Json;
using Oskerfell.Engine.Platform;

namespace Oskerfell.Game.Frontend;

/// <summary>
/// The countries a player can choose on the options screen, from "countries.json" in the packaged
/// data folder: two-letter codes with their names, in the order shown (by name). The names are
/// the English short names in every language, so every font of the game draws them.
/// </summary>
public static class CountryList
{
    public const string FileName = "countries.json";

    /// <summary>Largest file read, in bytes; the shipped one is about 15 kB.</summary>
    public const int MaxFileBytes = 128 * 1024;

    public sealed record Country(string Code, string Name);

    /// <summary>The list in <paramref name="dataFolder"/>; empty when the file is missing or damaged, and entries that are not a code and a name are left out.</summary>
    public static IReadOnlyList<Country> Load(string dataFolder)
    {
        var countries = new List<Country>();
        try
        {
            var text = AppFiles.ReadAllText(Path.Combine(dataFolder, FileName), MaxFileBytes);
            using var json = JsonDocument.Parse(text);
            if (!json.RootElement.TryGetProperty("countries", out var list) || list.ValueKind != JsonValueKind.Array) return [];
            foreach (var entry in list.EnumerateArray())
            {
                if (entry.ValueKind == JsonValueKind.Object
                    && entry.TryGetProperty("code", out var code) && code.GetString() is { Length: 2 } twoLetters && twoLetters.All(char.IsAsciiLetterUpper)
                    && entry.TryGetProperty("name", out var name) && name.GetString() is { Length: > 0 } shown)
                    countries.Add(new Country(twoLetters, shown));
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Engine.Log.Log.Warning($"{FileName} could not be read ({ex.Message}); no countries to choose from.");
            return [];
        }
        return countries;
    }
}
