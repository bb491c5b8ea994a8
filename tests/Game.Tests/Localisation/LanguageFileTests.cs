/*
 * Holds the shipped language files to one another, with English as the reference. Most tests run
 * once per language code: they parse the file with LocalisationJson and compare its keys and
 * placeholders with the English table. Other checks cover texts with special uses, such as the
 * feedback link.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Oskerfell.Game.Localisation;

namespace Oskerfell.Game.Tests.Localisation;

public class LanguageFileTests
{
    public static TheoryData<string> AllLanguages => new(ShippedAssets.LanguageCodes);

    [Fact]
    public void English_holds_the_keys_the_code_asks_for()
    {
        Assert.True(LocalisationJson.TryParse(ShippedAssets.LanguageFileText("en"), out var english));
        // A missing key gives null, which fails as blank text does, and the message names the key.
        foreach (var key in new[] { "version_label", "calculating", "Highest_score_text", "your_score", "share_text", "feedback_text" })
            Assert.False(string.IsNullOrWhiteSpace(english.GetValueOrDefault(key)), key);
        Assert.Equal("Screenshot saved to {0}", english["share_saved"]);
    }

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void Each_file_parses_with_unique_keys_and_the_same_keys_as_English(string code)
    {
        // Repeats must be looked for in the raw items, because the parsed table keeps only the
        // last text of a repeated key.
        var items = ShippedAssets.RawItems(code);
        var repeated = items.GroupBy(i => i.Key).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(repeated);
        Assert.All(items, i => Assert.False(string.IsNullOrWhiteSpace(i.Value), i.Key));

        Assert.True(LocalisationJson.TryParse(ShippedAssets.LanguageFileText(code), out var table));
        Assert.True(LocalisationJson.TryParse(ShippedAssets.LanguageFileText("en"), out var english));
        // Except works one way only, so both directions are needed to find missing keys and extra
        // ones.
        Assert.Empty(english.Keys.Except(table.Keys));
        Assert.Empty(table.Keys.Except(english.Keys));
    }

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void Placeholders_match_English_and_every_text_formats(string code)
    {
        Assert.True(LocalisationJson.TryParse(ShippedAssets.LanguageFileText(code), out var table));
        Assert.True(LocalisationJson.TryParse(ShippedAssets.LanguageFileText("en"), out var english));
        // Three arguments are passed to Format below, so a text using {3} or higher throws and
        // fails the test.
        foreach (var (key, value) in table)
        {
            // Sets are compared, so a translation may reorder or repeat placeholders but not drop
            // or add one.
            Assert.True(Placeholders(english[key]).SetEquals(Placeholders(value)), $"{code}: {key}");
            // A stray brace would make string.Format throw when the label is filled in.
            _ = string.Format(CultureInfo.InvariantCulture, value, "300", "12", "3");
        }
    }

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void Feedback_text_survives_being_put_unencoded_into_a_mailto_link(string code)
    {
        Assert.True(LocalisationJson.TryParse(ShippedAssets.LanguageFileText(code), out var table));
        // In a link, & starts another field, # a fragment and % an escape, so any of them could
        // cut short or garble the text.
        Assert.DoesNotMatch("[&#%?]", table["feedback_text"]);
    }

    /// <summary>
    /// Matches bare numbers such as {0}; a form with a format part, such as {0:N0}, isn't
    /// collected.
    /// </summary>
    private static HashSet<string> Placeholders(string text) =>
        Regex.Matches(text, @"\{\d+\}").Select(m => m.Value).ToHashSet();
}
