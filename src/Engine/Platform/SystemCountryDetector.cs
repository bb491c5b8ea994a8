using System.Globalization;

namespace Oskerfell.Engine.Platform;

/// <summary>
/// Where the player is, as far as the computer knows: the region of its locale, else the country
/// of its time zone as the time-zone database maps zones to countries. Answers a two-letter upper
/// case country, or null when neither says (a plain "C" locale in UTC).
/// </summary>
public static class SystemCountryDetector
{
    /// <summary>Largest zone table read, in bytes; the real ones are under 20 kB.</summary>
    public const int MaxZoneTableBytes = 256 * 1024;

    /// <summary>The time-zone database's zone tables, one country per zone first.</summary>
    public static readonly string[] ZoneTables = ["/usr/share/zoneinfo/zone.tab", "/usr/share/zoneinfo/zone1970.tab"];

    public static string? Detect() => FromCulture(CultureInfo.CurrentCulture) ?? FromTimeZone(TimeZoneInfo.Local.Id, ZoneTables);

    /// <summary>The region of <paramref name="culture"/>; null for the invariant culture and for a neutral one.</summary>
    public static string? FromCulture(CultureInfo culture)
    {
        if (culture.Name.Length == 0 || culture.IsNeutralCulture) return null;
        try
        {
            return Normalise(new RegionInfo(culture.Name).TwoLetterISORegionName);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The country of the zone <paramref name="zoneId"/> (for example "Europe/Berlin") in the first table that names it.</summary>
    public static string? FromTimeZone(string zoneId, IEnumerable<string> tables)
    {
        if (zoneId.Length == 0) return null;
        foreach (var path in tables)
        {
            string text;
            try
            {
                text = AppFiles.ReadAllText(path, MaxZoneTableBytes);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            if (CountryOfZone(zoneId, text) is { } country) return country;
        }
        return null;
    }

    /// <summary>
    /// Looks <paramref name="zoneId"/> up in a zone table: tab-separated lines of country codes
    /// (one, or several joined by commas, the first being the main one), coordinates and zone.
    /// </summary>
    public static string? CountryOfZone(string zoneId, string table)
    {
        foreach (var line in table.Split('\n'))
        {
            if (line.StartsWith('#')) continue;
            var columns = line.TrimEnd('\r').Split('\t');
            if (columns.Length < 3 || columns[2] != zoneId) continue;
            var first = columns[0].Split(',')[0];
            return Normalise(first);
        }
        return null;
    }

    private static string? Normalise(string code) =>
        code.Length == 2 && char.IsAsciiLetter(code[0]) && char.IsAsciiLetter(code[1]) ? code.ToUpperInvariant() : null;
}
