/*
 * A country code is looked up from a time zone through a zone table, or taken from a culture's
 * region. The tables are an inline sample and files in a temp folder that Dispose deletes, so
 * results do not depend on the machine's own.
 */
using System.Globalization;
using Oskerfell.Engine.Platform;

namespace Oskerfell.Engine.Tests.Platform;

public sealed class SystemCountryTests : IDisposable
{
    /// <summary>
    /// Columns are tab-separated: countries, coordinates, zone and an optional comment. The first
    /// line would answer for Europe/London if comment lines were not skipped, and the Zurich line
    /// ends in a carriage return that must not stick to the zone.
    /// </summary>
    private const string ZoneTable = "# comment\tlines\tEurope/London\nGB\t+513030-0000731\tEurope/London\nCH,DE,LI\t+4723+00832\tEurope/Zurich\r\nJP\t+353916+1394441\tAsia/Tokyo\tcomment\n";

    private readonly string _folder = Directory.CreateTempSubdirectory("oskerfell-zones-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("Europe/London", "GB")]
    [InlineData("Europe/Zurich", "CH")]
    [InlineData("Asia/Tokyo", "JP")]
    [InlineData("Etc/UTC", null)]
    [InlineData("UTC", null)]
    [InlineData("lines", null)]
    public void A_zone_maps_to_the_first_country_of_its_line(string zone, string? country) =>
        Assert.Equal(country, SystemCountryDetector.CountryOfZone(zone, ZoneTable));

    [Fact]
    public void Missing_and_oversized_tables_are_passed_over_for_the_next()
    {
        var missing = Path.Combine(_folder, "none.tab");
        var huge = Path.Combine(_folder, "huge.tab");
        // The padding alone fills the size limit, so the table exceeds it. Its GB is changed to
        // FR, so reading it anyway would give a visibly wrong answer.
        File.WriteAllText(huge, ZoneTable.Replace("GB", "FR") + new string('#', SystemCountryDetector.MaxZoneTableBytes));
        var good = Path.Combine(_folder, "zone.tab");
        File.WriteAllText(good, ZoneTable);

        Assert.Equal("GB", SystemCountryDetector.FromTimeZone("Europe/London", [missing, huge, good]));
        Assert.Null(SystemCountryDetector.FromTimeZone("Europe/London", [missing, huge]));
    }

    [Theory]
    [InlineData("en-GB", "GB")]
    [InlineData("ja-JP", "JP")]
    [InlineData("de", null)]
    [InlineData("", null)]
    public void The_locale_gives_its_region_and_a_locale_without_one_gives_none(string culture, string? country) =>
        Assert.Equal(country, SystemCountryDetector.FromCulture(CultureInfo.GetCultureInfo(culture)));
}
