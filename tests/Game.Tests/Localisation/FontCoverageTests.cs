using System.Text;

namespace Oskerfell.Game.Tests.Localisation;

public class FontCoverageTests
{
    private static readonly string[] FontFiles =
        ["punk kid.ttf", "NotoSansUI-Bold.ttf", "NotoSansUI-Bold-ja.otf", "NotoSansUI-Bold-ko.otf", "NotoSansUI-Bold-zh.otf"];

    /// <summary>Which file draws each language; English also appears in Noto when the device language is unsupported.</summary>
    public static TheoryData<string, string> FontOfLanguage => new()
    {
        { "en", "punk kid.ttf" },
        { "en", "NotoSansUI-Bold.ttf" },
        { "fr", "NotoSansUI-Bold.ttf" },
        { "de", "NotoSansUI-Bold.ttf" },
        { "ms", "NotoSansUI-Bold.ttf" },
        { "it", "NotoSansUI-Bold.ttf" },
        { "pt", "NotoSansUI-Bold.ttf" },
        { "es", "NotoSansUI-Bold.ttf" },
        { "ja", "NotoSansUI-Bold-ja.otf" },
        { "ko", "NotoSansUI-Bold-ko.otf" },
        { "zh", "NotoSansUI-Bold-zh.otf" },
    };

    public static TheoryData<string> AllFonts => new(FontFiles);

    [Theory]
    [MemberData(nameof(FontOfLanguage))]
    public void Every_character_of_a_language_has_a_glyph_in_its_font(string code, string fontFile)
    {
        var mapped = MappedCodePoints(fontFile);
        var missing = ShippedAssets.RawItems(code)
            .SelectMany(item => item.Value.EnumerateRunes())
            .Where(rune => rune.Value != '\n' && !mapped.Contains(rune.Value)) // a line break is laid out, not drawn
            .Select(rune => $"U+{rune.Value:X4}")
            .Distinct();
        Assert.Empty(missing);
    }

    [Theory]
    [MemberData(nameof(AllFonts))]
    public void Every_font_draws_printable_ASCII_the_Latin_1_letters_of_names_and_every_country(string fontFile)
    {
        var mapped = MappedCodePoints(fontFile);
        // 0x5F is a count, not an end: 95 characters from 0x20 reach 0x7E.
        Assert.Empty(Enumerable.Range(0x20, 0x5F).Where(c => !mapped.Contains(c)).Select(c => (char)c));
        // Again 95 characters, 0xA1 to 0xFF. 0xAD is the soft hyphen, which is normally invisible
        // and so needs no glyph.
        Assert.Empty(Enumerable.Range(0xA1, 0x5F).Where(c => c != 0xAD && !mapped.Contains(c)).Select(c => (char)c));
        var countries = Oskerfell.Game.Frontend.CountryList.Load(ShippedAssets.DataFolder);
        // Guards the next check, which would pass on an empty list without testing anything.
        Assert.True(countries.Count > 200);
        Assert.Empty(countries.SelectMany(c => c.Name.EnumerateRunes()).Where(rune => !mapped.Contains(rune.Value)).Distinct());
    }

    private static HashSet<int> MappedCodePoints(string fontFile) =>
        FontCmap.MappedCodePoints(File.ReadAllBytes(Path.Combine(ShippedAssets.FontFolder, fontFile)));
}
