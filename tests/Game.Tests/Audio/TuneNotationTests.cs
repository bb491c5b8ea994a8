/*
 * Checks that tune text parses into timed notes and that malformed tunes throw a FormatException.
 */
using Oskerfell.Game.Assets.Audio;

namespace Oskerfell.Game.Tests.Audio;

public class TuneNotationTests
{
    [Fact]
    public void NotesRestsAndBarsBecomeTimedPitches()
    {
        var notes = TuneNotation.Parse("C#5:1 Bb4:0.5 r:0.5 A4:2 | D2:4");

        // Pitches are MIDI numbers, with A4 as 69. The rest adds no note but moves the time from
        // 1.5 to 2.
        Assert.Equal(
            [new ScoreNote(0, 1, 73), new ScoreNote(1, 0.5, 70), new ScoreNote(2, 2, 69), new ScoreNote(4, 4, 38)],
            notes);
    }

    [Theory]
    [InlineData("A4:1 B4:1 | C5:4")]
    [InlineData("A4:4 | H4:4")]
    [InlineData("A4 B4:3")]
    [InlineData("A:4")]
    public void SlipsOfThePenAreCaught(string tune) =>
        Assert.Throws<FormatException>(() => TuneNotation.Parse(tune));
}
