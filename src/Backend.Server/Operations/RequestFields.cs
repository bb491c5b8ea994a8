using System.Text.Json;
using System.Text.Json.Nodes;

namespace Oskerfell.Backend.Server.Operations;

/// <summary>
/// Typed, range-checked reads of a request's fields. Anything of the wrong kind or out of range
/// throws a <see cref="RequestError"/> naming the field, before the request touches storage.
/// A JSON null counts as absent.
/// </summary>
internal static class RequestFields
{
    public static string RequiredString(JsonObject request, string key, int maxLength) =>
        OptionalString(request, key, maxLength) ?? throw new RequestError(key, ErrorCodes.Required);

    public static string? OptionalString(JsonObject request, string key, int maxLength)
    {
        var node = request[key];
        if (node is null)
        {
            return null;
        }

        if (node is not JsonValue value || value.GetValueKind() != JsonValueKind.String)
        {
            throw new RequestError(key, ErrorCodes.InvalidType);
        }

        var text = ReadText(value, key);
        return text.Length <= maxLength ? text : throw new RequestError(key, ErrorCodes.TooLong);
    }

    public static long RequiredInteger(JsonObject request, string key, long min, long max) =>
        OptionalInteger(request, key, min, max) ?? throw new RequestError(key, ErrorCodes.Required);

    /// <summary>A JSON number without a fraction, within [min, max].</summary>
    public static long? OptionalInteger(JsonObject request, string key, long min, long max)
    {
        var node = request[key];
        if (node is null)
        {
            return null;
        }

        if (node is not JsonValue value || value.GetValueKind() != JsonValueKind.Number)
        {
            throw new RequestError(key, ErrorCodes.InvalidType);
        }

        if (!value.TryGetValue(out long number))
        {
            // A fraction, an exponent form or a number beyond 64 bits: not an integer we take.
            throw new RequestError(key, value.TryGetValue(out double real) && real == Math.Floor(real) ? ErrorCodes.OutOfRange : ErrorCodes.InvalidType);
        }

        return number >= min && number <= max ? number : throw new RequestError(key, ErrorCodes.OutOfRange);
    }

    public static bool? OptionalBoolean(JsonObject request, string key)
    {
        var node = request[key];
        if (node is null)
        {
            return null;
        }

        return node is JsonValue value && value.GetValueKind() is JsonValueKind.True or JsonValueKind.False
            ? value.GetValue<bool>()
            : throw new RequestError(key, ErrorCodes.InvalidType);
    }

    public static IReadOnlyList<string>? OptionalStringList(JsonObject request, string key, int maxItems, int maxLength)
    {
        var node = request[key];
        if (node is null)
        {
            return null;
        }

        if (node is not JsonArray array)
        {
            throw new RequestError(key, ErrorCodes.InvalidType);
        }

        if (array.Count > maxItems)
        {
            throw new RequestError(key, ErrorCodes.OutOfRange);
        }

        var items = new List<string>(array.Count);
        foreach (var item in array)
        {
            if (item is not JsonValue value || value.GetValueKind() != JsonValueKind.String)
            {
                throw new RequestError(key, ErrorCodes.InvalidType);
            }

            var text = ReadText(value, key);
            items.Add(text.Length <= maxLength ? text : throw new RequestError(key, ErrorCodes.TooLong));
        }

        return items;
    }

    // A string with a lone surrogate escape ("\ud800") is valid JSON but no text.
    private static string ReadText(JsonValue value, string key)
    {
        try
        {
            return value.GetValue<string>();
        }
        catch (InvalidOperationException)
        {
            throw new RequestError(key, ErrorCodes.Invalid);
        }
    }

    /// <summary>A two-letter upper-case country, or null when absent or JSON null.</summary>
    public static string? OptionalCountry(JsonObject request, string key)
    {
        var country = OptionalString(request, key, 2);
        return country is null || CountryCode.IsValid(country) ? country : throw new RequestError(key, ErrorCodes.Invalid);
    }
}
