using System.Text.Json;
using Oskerfell.Engine.Platform;

namespace Oskerfell;

/// <summary>
/// The build's settings for the online side: the key and secret that the game and its service
/// share, and the development account of the backend test screen. Read from
/// "online.settings.json" beside the executable, each value overridable by an environment
/// variable. The secret is never written anywhere. "Country" names the player's country for
/// desktops whose locale carries none (a plain "C" locale), as a two-letter code.
/// </summary>
internal sealed record OnlineSettings(string ApiKey, string ApiSecret, string DevelopmentPlayerId, string Country)
{
    public const string FileName = "online.settings.json";

    private const long MaxFileBytes = 64 * 1024;

    public bool HasCredentials => ApiKey.Length > 0 && ApiSecret.Length > 0;

    public static OnlineSettings Load()
    {
        var path = Path.Combine(AppContext.BaseDirectory, FileName);
        var file = new Dictionary<string, string>();
        if (File.Exists(path))
        {
            try
            {
                file = JsonSerializer.Deserialize<Dictionary<string, string>>(AppFiles.ReadAllText(path, MaxFileBytes)) ?? file;
            }
            catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
            {
                Engine.Log.Log.Warning($"{FileName} could not be read ({ex.GetType().Name}); the online settings fall back to the environment.");
            }
        }
        string Value(string key, string variable) =>
            Environment.GetEnvironmentVariable(variable) is { Length: > 0 } set ? set : file.GetValueOrDefault(key, string.Empty).Trim();
        return new OnlineSettings(
            Value("ApiKey", "OSKERFELL_BACKEND_KEY"),
            Value("ApiSecret", "OSKERFELL_BACKEND_SECRET"),
            Value("DevelopmentPlayerId", "OSKERFELL_DEVELOPMENT_PLAYER"),
            Value("Country", "OSKERFELL_COUNTRY"));
    }

    /// <summary>Shows no secret, so settings that end up in a log leak nothing.</summary>
    public override string ToString() => $"OnlineSettings(ApiKey = {ApiKey}, DevelopmentPlayerId = {DevelopmentPlayerId}, Country = {Country})";

    /// <summary>The configured country, or null to let the device's own region decide.</summary>
    public string? DeviceRegion => Country.Length > 0 ? Country : null;
}
