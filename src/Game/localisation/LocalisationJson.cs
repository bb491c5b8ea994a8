using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Oskerfell.Game.Localisation;

/// <summary>Turns the text of a language file into the key-to-text table the labels read.</summary>
public static class LocalisationJson
{
    /// <summary>The largest language file read; the real ones are under 10 KB.</summary>
    public const long MaxFileBytes = 2 * 1024 * 1024;

    /// <summary>
    /// Parses a one-entry file on a worker. The JSON reader works out the file's layout on its first use,
    /// which takes longer than a frame; started as the window opens, it leaves the splash's first frame,
    /// which loads the language, only the reading.
    /// </summary>
    public static Task WarmUp() => Task.Run(() => TryParse("""{"items":[{"key":"warm","value":"up"}]}""", out _));

    /// <summary>
    /// Parses a language file. A damaged or hand-edited file must never take the game down, so
    /// anything that is not a language file is reported by returning false instead of throwing.
    /// Entries without a key or a text are skipped; a repeated key keeps its last text, as a
    /// later correction in the file is the one the translator meant.
    /// </summary>
    /// <param name="json">The whole text of the file.</param>
    /// <param name="table">The table on success (empty when the file has no "items"); null on failure.</param>
    public static bool TryParse(string? json, [NotNullWhen(true)] out Dictionary<string, string>? table)
    {
        table = null;
        if (json is null) return false;

        LocalisationData? data;
        try
        {
            // Files saved by some Windows editors start with a byte-order mark that the parser rejects.
            data = JsonSerializer.Deserialize(json.TrimStart('\uFEFF'), LocalisationJsonContext.Default.LocalisationData);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            return false;
        }
        if (data is null) return false;

        table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var item in data.Items ?? [])
        {
            if (item?.Key is null || item.Value is null) continue;
            table[item.Key] = item.Value;
        }
        return true;
    }
}
