using Oskerfell.Backend.Server.Storage;

namespace Oskerfell.Backend.Server.Leaderboards;

/// <summary>
/// The game's leaderboards: "HIGH_SCORE" (one list for the world) and "HIGH_SCORE_COUNTRY",
/// partitioned by country and addressed as "HIGH_SCORE_COUNTRY.Country.GB" (or without the
/// suffix, meaning the player's own country).
/// </summary>
internal static class LeaderboardNames
{
    public const string World = "HIGH_SCORE";
    public const string Country = "HIGH_SCORE_COUNTRY";
    public const string CountryPartitionPrefix = Country + ".Country.";

    public static BoardPartition WorldBoard => new(World, string.Empty);

    public static BoardPartition CountryBoard(string country) => new(Country, country);

    /// <summary>
    /// False for a name that is no board of this game. True with a null board for a country
    /// board without a country ("HIGH_SCORE_COUNTRY.Country." or a player with no country): a
    /// real board that holds nobody.
    /// </summary>
    public static bool TryResolve(string shortCode, string? playerCountry, out BoardPartition? board)
    {
        board = null;
        if (shortCode == World)
        {
            board = WorldBoard;
            return true;
        }

        if (shortCode == Country)
        {
            board = playerCountry is null ? null : CountryBoard(playerCountry);
            return true;
        }

        if (!shortCode.StartsWith(CountryPartitionPrefix, StringComparison.Ordinal))
        {
            return false;
        }

        var country = shortCode[CountryPartitionPrefix.Length..];
        if (country.Length == 0)
        {
            return true;
        }

        if (!CountryCode.IsValid(country))
        {
            return false;
        }

        board = CountryBoard(country);
        return true;
    }
}
