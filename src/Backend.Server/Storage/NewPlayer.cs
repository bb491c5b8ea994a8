namespace Oskerfell.Backend.Server.Storage;

/// <summary>How a player the service has never seen is named.</summary>
internal static class NewPlayer
{
    public static string DisplayName(string id) => "Bowler " + id[^6..].ToUpperInvariant();
}
