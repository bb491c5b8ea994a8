using System.Text.Json.Serialization;

namespace Oskerfell.Game.Localisation;

/// <summary>One entry of a language file: the text shown for a look-up key.</summary>
public sealed class LocalisationItem
{
    /// <summary>Look-up key, compared case-sensitively.</summary>
    [JsonPropertyName("key")]
    public string? Key { get; set; }

    /// <summary>The text in the file's language; may hold format placeholders such as "{0}".</summary>
    [JsonPropertyName("value")]
    public string? Value { get; set; }
}
