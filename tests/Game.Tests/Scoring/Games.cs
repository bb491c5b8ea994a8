using Oskerfell.Game.Scoring;

namespace Oskerfell.Game.Tests.Scoring;

/// <summary>
/// Plays games from bowl lists such as "10 7 3" and prints a card compactly: a running total or mark
/// that is still empty prints as ".", and each frame's marks print side by side ("X.", "7/", "X-5").
/// </summary>
internal static class Games
{
    public static int[] Bowls(string bowls) =>
        bowls.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();

    public static ScoreManager Play(string bowls)
    {
        var manager = new ScoreManager();
        foreach (var pins in Bowls(bowls)) manager.PinFallThisBowl(pins);
        return manager;
    }

    public static string Totals(IEnumerable<Frame> frames) =>
        string.Join(" ", frames.Select(f => Shown(f.CumulativeScoreString())));

    public static string Marks(IEnumerable<Frame> frames) => string.Join(" ", frames.Select(Marks));

    public static string Marks(Frame frame) =>
        Shown(frame.FirstBowlString()) + Shown(frame.SecondBowlString())
        + (frame.FrameNumber == Frame.LastFrameNumber ? Shown(frame.ThirdBowlString()) : "");

    public static string Shown(string text) => text.Length == 0 ? "." : text;

    public static string Shown(int? value) => value?.ToString() ?? ".";
}
