using Oskerfell.Engine.Widgets;
using Oskerfell.Tests.Shared;

namespace Oskerfell.Engine.Tests.Widgets;

/// <summary>Text measured from the game's own font files, as the overflow checks of every screen will use it.</summary>
public class FontMetricsFileTests
{
    private static readonly string Assets = RepositoryFolder.GameAssets;

    private static ITextMetrics Font(string path, string variant = "") => new FontMetricsLibrary(Assets).MetricsFor(path, variant);

    [Theory]
    [InlineData("Fonts/punk kid")]
    [InlineData("Fonts/NotoSansUI-Bold")]
    public void Widths_add_up_per_character_and_scale_with_the_size(string path)
    {
        var font = Font(path);
        // Holds because widths are plain sums with no kerning between the pair, which lets a
        // layout add up characters in whatever pieces it likes.
        Assert.Equal(font.Measure("A", 48) + font.Measure("W", 48), font.Measure("AW", 48), 3);
        Assert.Equal(2 * font.Measure("Strike!", 48), font.Measure("Strike!", 96), 3);
        Assert.True(font.Measure("i", 48) < font.Measure("W", 48));
        // Nine letters at size 100 must average between about 28 and 100 px, which catches a wrong
        // unit scale that the relative checks above would miss.
        Assert.InRange(font.Measure("Oskerfell", 100), 250, 900);
    }

    [Fact]
    public void Characters_missing_from_the_base_file_are_measured_in_the_regional_file()
    {
        var latinOnly = FontMetricsFile.Load(Path.Combine(Assets, "Fonts", "NotoSansUI-Bold.ttf"));
        // The variant picks the regional file, while the base file is loaded directly to show that
        // it lacks the character.
        var japanese = (FontMetricsFile)Font("Fonts/NotoSansUI-Bold", "ja");
        Assert.False(latinOnly.Has('語'));
        Assert.True(japanese.Has('語'));
        // A CJK character is one em wide, and the em is smaller than the line height it is drawn at.
        Assert.InRange(japanese.Measure("日本語", 50), 3 * 30, 3 * 45);
    }

    [Fact]
    public void A_file_that_is_not_a_font_is_refused_with_its_name()
    {
        // The random part of the name keeps test runs that overlap from writing or deleting the
        // same file.
        var path = Path.Combine(Path.GetTempPath(), $"not-a-font-{Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(path, [0, 1, 0, 0, 0, 1, 0, 0]);
        try
        {
            var error = Assert.Throws<InvalidDataException>(() => FontMetricsFile.Load(path));
            Assert.Contains(Path.GetFileName(path), error.Message);
        }
        finally
        {
            File.Delete(path);
        }
        Assert.Throws<FileNotFoundException>(() => new FontMetricsLibrary(Assets).MetricsFor("Fonts/no such face", ""));
    }

    /// <summary>
    /// Wrapping and shrinking a caption measured in the display face, in boxes sized against the
    /// caption's own width at 60 px: what a label of a screen does in a long language.
    /// </summary>
    [Theory]
    // box width   box height  wrap   shrink  lines  fits  size
    [InlineData(1.2f, 70, false, true, 1, true, 60f)]
    [InlineData(0.8f, 70, false, true, 1, true, -1f)]
    [InlineData(0.4f, 70, false, true, 1, false, 30f)]
    [InlineData(0.8f, 70, false, false, 1, false, 60f)]
    [InlineData(0.75f, 200, true, true, 2, true, 60f)]
    [InlineData(0.75f, 70, true, true, 1, true, -1f)]
    public void Captions_wrap_and_shrink_to_their_box(float widthFactor, float boxHeight, bool wrap, bool shrink, int lines, bool fits, float size)
    {
        const string caption = "Zombie sounds on the lane";
        var font = Font("Fonts/punk kid");
        // Widths grow in proportion to size, so the factor tells the size that fits on one line:
        // 0.8 needs about 48, and 0.4 needs about 24, which is below the 30 where shrinking stops
        // and so does not fit.
        var width = font.Measure(caption, 60) * widthFactor;

        var layout = TextLayout.Arrange(font, caption, 60, width, boxHeight, wrap, shrink);

        Assert.Equal(lines, layout.Lines.Count);
        Assert.Equal(fits, layout.Fits);
        // A size of -1 in the data stands for shrunk by some amount. With factor 0.75 and wrapping
        // on, a height of 200 takes two lines at 60, but a height of 70 ends in one line at a
        // smaller size.
        if (size > 0) Assert.Equal(size, layout.Size, 2);
        else Assert.InRange(layout.Size, 30, 59);
        if (fits)
            foreach (var line in layout.Lines)
                Assert.True(font.Measure(line, layout.Size) <= width + 0.5f);
    }

    [Fact]
    public void A_label_reports_whether_its_text_fits_its_own_box()
    {
        var stage = new WidgetStage();
        var font = Font(TextLabel.DefaultFont);
        var label = stage.Add<TextLabel>("Title", 100, 100, 300, 60, configure: t =>
        {
            t.Text = "Options";
            t.FontSize = 48;
        });
        Assert.True(label.Arrange(font).Fits);
        label.Text = "Einstellungen und Benachrichtigungen";
        Assert.False(label.Arrange(font).Fits);
        label.Wrap = true;
        label.Place(100, 100, 300, 400);
        Assert.True(label.Arrange(font).Fits);
        // The caption has three words and takes three lines at width 300, so its height is three
        // times the size times the line spacing.
        Assert.Equal(3 * 48 * TextLayout.LineSpacing, label.PreferredHeight(font, 300), 1);
    }

    [Fact]
    public void Overflowing_labels_of_a_screen_are_found_in_their_own_fonts()
    {
        var stage = new WidgetStage();
        var fonts = new FontMetricsLibrary(Assets);
        TextLabel Label(string name, string text, string font) =>
            stage.Add<TextLabel>(name, 100, 100, 200, 70, configure: t =>
            {
                t.Text = text;
                t.FontPath = font;
                t.FontSize = 60;
            });
        Label("Short", "Play", "Fonts/punk kid");
        var tooLong = Label("Long", "Benachrichtigungen einschalten", "Fonts/punk kid");
        // It has the same long text as the label before it but is inactive, so the search must
        // pass over it.
        Label("Hidden", "Benachrichtigungen einschalten", TextLabel.DefaultFont).SceneObject.SetActive(false);

        Assert.Equal([tooLong], TextOverflow.Find(stage.Host, fonts));
    }
}
