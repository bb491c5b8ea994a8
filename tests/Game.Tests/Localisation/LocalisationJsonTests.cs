/*
 * Pins down what LocalisationJson.TryParse accepts. Valid JSON of the right shape gives a table,
 * even an empty one, while anything else gives false and a null table instead of an exception.
 * Callers can therefore tell an empty file from a broken one.
 */
using Oskerfell.Game.Localisation;

namespace Oskerfell.Game.Tests.Localisation;

public class LocalisationJsonTests
{
    [Fact]
    public void Reads_items_in_order_ignoring_other_members_and_a_byte_order_mark()
    {
        const string json = "\uFEFF{\"version\":2,\"items\":[{\"key\":\"a\",\"value\":\"Ä {0}\",\"note\":\"x\"},{\"key\":\"B\",\"value\":\"\"}]}";
        Assert.True(LocalisationJson.TryParse(json, out var table));
        Assert.Equal(new Dictionary<string, string> { ["a"] = "Ä {0}", ["B"] = "" }, table);
        // Keys are case-sensitive: "B" is in the table but "b" is not.
        Assert.False(table.ContainsKey("b"));
    }

    [Fact]
    public void A_repeated_key_keeps_its_last_text_and_incomplete_entries_are_skipped()
    {
        // Covers a repeat, an entry without a value, one without a key, and a null entry. None of
        // them makes the whole file fail.
        const string json = """{"items":[{"key":"k","value":"old"},{"key":"k","value":"new"},{"key":"lonely"},{"value":"orphan"},null]}""";
        Assert.True(LocalisationJson.TryParse(json, out var table));
        Assert.Equal(new Dictionary<string, string> { ["k"] = "new" }, table);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("""{"items":[]}""")]
    [InlineData("""{"items":null}""")]
    public void A_file_without_entries_gives_an_empty_table(string json)
    {
        Assert.True(LocalisationJson.TryParse(json, out var table));
        Assert.Empty(table);
    }

    /// <summary>
    /// The cases are absent or empty text, a JSON null, broken or cut-off syntax, and valid JSON of
    /// the wrong shape: items as a number, a numeric key, and a bare array.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("not json")]
    [InlineData("""{"items":[{"key":"a","value":"b"}""")]
    [InlineData("""{"items":5}""")]
    [InlineData("""{"items":[{"key":1,"value":"b"}]}""")]
    [InlineData("""[{"key":"a","value":"b"}]""")]
    public void Text_that_is_not_a_language_file_is_reported_not_thrown(string? json)
    {
        Assert.False(LocalisationJson.TryParse(json, out var table));
        Assert.Null(table);
    }
}
