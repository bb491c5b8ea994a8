using Oskerfell.Engine.Widgets;

namespace Oskerfell.Engine.Tests.Widgets;

public sealed class LineBreakTests
{
    /// <summary>Every character one size wide, so a box of N sizes holds N characters.</summary>
    private sealed class EvenWidths : ITextMetrics
    {
        public float Measure(ReadOnlySpan<char> text, float size) => text.Length * size;
    }

    [Theory]
    [InlineData("ゲームをやめますか。はい", 9, "ゲームをやめます|か。はい")]          // "。" never starts a line: it takes "か" down with it
    [InlineData("斜めにスワイプすると、ボールを左右に投げ分けられます。", 10, "斜めにスワイプする|と、ボールを左右に投|げ分けられます。")]
    [InlineData("点击「开始」按钮", 3, "点击|「开|始」按|钮")]              // "「" never ends a line, "」" never starts one
    [InlineData("ボールを戻す", 3, "ボール|を戻す")]                        // "ー" stays with the kana before it
    [InlineData("Drag up the screen.", 11, "Drag up the|screen.")]
    public void Lines_of_Japanese_and_Chinese_never_start_with_closing_marks_nor_end_with_opening_ones(string text, int width, string expected)
    {
        var layout = TextLayout.Arrange(new EvenWidths(), text, 1, width, 100, wrap: true, shrinkToFit: false);

        Assert.Equal(expected, string.Join('|', layout.Lines));
    }
}
