using System.Text.Json.Nodes;

namespace Oskerfell.Backend.Client;

/// <summary>
/// Lenient typed reads of one JSON object's fields: a field that is absent or holds another kind
/// of value reads as null, so a surprising answer never throws in the game's callbacks.
/// </summary>
internal static class JsonFields
{
    public static string? GetString(JsonObject json, string key) =>
        json[key] is JsonValue value && value.TryGetValue(out string? text) ? text : null;

    public static long? GetLong(JsonObject json, string key)
    {
        if (json[key] is not JsonValue value)
        {
            return null;
        }

        if (value.TryGetValue(out long whole))
        {
            return whole;
        }

        // Numbers parsed from text come back as JsonElement; a fraction is not an integer.
        return value.TryGetValue(out double real) && real == Math.Floor(real) && Math.Abs(real) <= 9.0e15 ? (long)real : null;
    }

    public static int? GetInt(JsonObject json, string key) =>
        GetLong(json, key) is { } whole && whole is >= int.MinValue and <= int.MaxValue ? (int)whole : null;

    public static bool? GetBool(JsonObject json, string key) =>
        json[key] is JsonValue value && value.TryGetValue(out bool flag) ? flag : null;
}
