using System.Text.Json;
using System.Text.Json.Serialization;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Platform;

namespace Oskerfell.Game.Frontend;

/// <summary>
/// The publisher's addresses that each build supplies, read from "Settings/publisher.json" in the
/// packaged data. A missing or damaged file leaves them empty: the links then say they cannot open.
/// </summary>
public sealed record PublisherSettings
{
    public const string FileName = "publisher.json";

    private const long MaxFileBytes = 64 * 1024;

    /// <summary>The game's package identifier in the app store.</summary>
    [JsonPropertyName("storePackageId")]
    public string StorePackageId { get; init; } = string.Empty;

    /// <summary>Where feedback mail goes.</summary>
    [JsonPropertyName("feedbackAddress")]
    public string FeedbackAddress { get; init; } = string.Empty;

    /// <summary>The publisher's page listing its games.</summary>
    [JsonPropertyName("publisherWebPage")]
    public string PublisherWebPage { get; init; } = string.Empty;

    public static string DefaultPath(GameHost host) => Path.Combine(AppPaths.Of(host).PackagedData, "Settings", FileName);

    public static PublisherSettings Load(string path)
    {
        try
        {
            return JsonSerializer.Deserialize<PublisherSettings>(AppFiles.ReadAllText(path, MaxFileBytes)) ?? new PublisherSettings();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            Engine.Log.Log.Warning($"Publisher settings {path} could not be read: {ex.Message}");
            return new PublisherSettings();
        }
    }
}
