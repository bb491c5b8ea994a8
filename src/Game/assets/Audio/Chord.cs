namespace Oskerfell.Game.Assets.Audio;

/// <summary>A chord by root and kind, written as "Dm", "A7", "Bb" or "Edim".</summary>
internal sealed record Chord(string Name, int RootClass, int[] Intervals)
{
    public static Chord Parse(string name)
    {
        int kindStart = name.Length > 1 && (name[1] == '#' || name[1] == 'b') ? 2 : 1;
        int rootClass = TuneNotation.PitchOf(name[..kindStart] + "0") % 12;
        int[] intervals = name[kindStart..] switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "m7" => [0, 3, 7, 10],
            "dim" => [0, 3, 6],
            var kind => throw new FormatException($"Chord kind '{kind}' of '{name}' is not known."),
        };
        return new Chord(name, rootClass, intervals);
    }

    /// <summary>The root's pitch in the octave that starts at <paramref name="lowest"/> (a MIDI pitch).</summary>
    public int RootFrom(int lowest) => lowest + ((RootClass - lowest) % 12 + 12) % 12;

    /// <summary>The chord's tones from its root at <paramref name="root"/> upwards.</summary>
    public int[] TonesFrom(int root) => Intervals.Select(interval => root + interval).ToArray();
}
