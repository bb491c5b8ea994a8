using System.Globalization;

namespace Oskerfell.Game.Assets.Audio;

/// <summary>
/// Reads a part written as text, so a tune in the code reads like a tune: notes as
/// "name octave : beats" ("C#5:1", "Bb4:0.5"), rests as "r:beats", bars divided by "|".
/// Every bar must add up to four beats, which catches a slip of the pen at start-up.
/// </summary>
internal static class TuneNotation
{
    public const int BeatsPerBar = 4;

    public static IReadOnlyList<ScoreNote> Parse(string text)
    {
        var notes = new List<ScoreNote>();
        double beat = 0, barStart = 0;
        int bar = 1;
        foreach (string token in text.Replace("|", " | ").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                CheckBar(beat - barStart, bar);
                barStart = beat;
                bar++;
                continue;
            }
            int colon = token.IndexOf(':');
            if (colon < 0) throw new FormatException($"Note '{token}' in bar {bar} has no length.");
            double beats = double.Parse(token[(colon + 1)..], CultureInfo.InvariantCulture);
            string name = token[..colon];
            if (name != "r") notes.Add(new ScoreNote(beat, beats, PitchOf(name, bar)));
            beat += beats;
        }
        if (beat > barStart) CheckBar(beat - barStart, bar);
        return notes;
    }

    /// <summary>MIDI pitch of a note name such as "D4", "F#3" or "Bb2".</summary>
    public static int PitchOf(string name, int bar = 0)
    {
        int[] naturals = [9, 11, 0, 2, 4, 5, 7];
        int letter = char.ToUpperInvariant(name[0]) - 'A';
        if (letter is < 0 or > 6) throw new FormatException($"'{name}' in bar {bar} is not a note.");
        int pitchClass = naturals[letter];
        int digits = 1;
        if (name.Length > 1 && name[1] == '#') { pitchClass++; digits = 2; }
        else if (name.Length > 1 && name[1] == 'b') { pitchClass--; digits = 2; }
        if (!int.TryParse(name[digits..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int octave))
            throw new FormatException($"'{name}' in bar {bar} has no octave.");
        return 12 * (octave + 1) + pitchClass;
    }

    private static void CheckBar(double beats, int bar)
    {
        if (Math.Abs(beats - BeatsPerBar) > 1e-9) throw new FormatException($"Bar {bar} holds {beats} beats, not {BeatsPerBar}.");
    }
}
