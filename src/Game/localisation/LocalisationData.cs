using System.Text.Json.Serialization;

namespace Oskerfell.Game.Localisation;

/// <summary>The root of a language file: its entries in file order.</summary>
public sealed class LocalisationData
{
    [JsonPropertyName("items")]
    public List<LocalisationItem>? Items { get; set; }
}
