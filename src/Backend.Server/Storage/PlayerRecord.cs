namespace Oskerfell.Backend.Server.Storage;

/// <summary>A player as the service keeps them.</summary>
/// <param name="Id">24 lower-case hexadecimal digits.</param>
/// <param name="DisplayName">The name the player chose, or empty while they have chosen none.</param>
/// <param name="Country">Two-letter country, or null when the device never reported one.</param>
/// <param name="IsNew">True when this sign-in made the player.</param>
/// <param name="MovedFrom">The country this sign-in moved the player (and their best) away from, or null.</param>
public sealed record PlayerRecord(string Id, string DisplayName, string? Country, bool IsNew, string? MovedFrom = null);
