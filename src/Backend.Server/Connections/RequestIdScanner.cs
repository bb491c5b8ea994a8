using System.Text.Json;

namespace Oskerfell.Backend.Server.Connections;

/// <summary>
/// Finds a message's "requestId" without building the message, so that a refusal (rate limit,
/// broken JSON, too large) can still name the request it answers. Only an id that is beyond doubt
/// counts: exactly one top-level "requestId" holding a readable string of at most 64 characters.
/// </summary>
internal static class RequestIdScanner
{
    private const int MaxLength = 64;

    /// <param name="bytes">The message, or only its beginning when <paramref name="complete"/> is false.</param>
    public static string? Find(ReadOnlySpan<byte> bytes, bool complete = true)
    {
        var reader = new Utf8JsonReader(bytes, complete, new JsonReaderState(new JsonReaderOptions { MaxDepth = 16 }));
        string? found = null;
        var seen = 0;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return null;
            }

            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.PropertyName && reader.CurrentDepth == 1 && reader.ValueTextEquals("requestId"u8))
                {
                    seen++;
                    if (!reader.Read())
                    {
                        break;
                    }

                    found = reader.TokenType == JsonTokenType.String ? ReadString(ref reader) : null;
                    if (found is null)
                    {
                        return null;
                    }
                }
                else if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray && reader.CurrentDepth >= 1)
                {
                    // Nested values cannot hold the envelope's id; skip them whole when they are all here.
                    if (!reader.TrySkip())
                    {
                        break;
                    }
                }
            }
        }
        catch (JsonException)
        {
            // Broken further on: what was read before the break still counts.
        }

        return seen == 1 ? found : null;
    }

    private static string? ReadString(ref Utf8JsonReader reader)
    {
        try
        {
            var text = reader.GetString();
            return text is { Length: <= MaxLength } ? text : null;
        }
        catch (InvalidOperationException)
        {
            // A lone surrogate escape or bytes that are not UTF-8.
            return null;
        }
    }
}
