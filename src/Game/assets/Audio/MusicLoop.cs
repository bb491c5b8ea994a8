using Oskerfell.Engine.Core;

namespace Oskerfell.Game.Assets.Audio;

/// <summary>
/// The background music: a spooky-but-silly sixteen bars in D minor at 120 beats a minute. A
/// skeleton xylophone opens over a plucked bass and a harpsichord's broken chords, a theremin
/// takes the tune in bar five and a haunted organ joins in bar nine; the last bar turns back
/// to the first. The loop is exactly sixteen bars long, and every tail that rings past the end
/// is laid over the opening, so it goes round without a seam.
/// </summary>
internal static class MusicLoop
{
    private const double BeatsPerMinute = 120;
    private const int Bars = 16;
    private const double TailSeconds = 3;

    // Two chords a bar; bar 15 moves from B flat to the A7 that leads home.
    private const string Harmony =
        "Dm Dm | Dm Dm | Gm Gm | A7 A7 | Dm Dm | Dm Dm | Bb Bb | A7 A7 |" +
        "Gm Gm | Dm Dm | Edim Edim | A7 A7 | Dm Dm | Gm Gm | Bb A7 | A7 A7";

    private const string XylophoneIntro =
        "D5:0.5 D5:0.5 A4:0.5 r:0.5 D5:0.5 F5:0.5 E5:1 | D5:0.5 C#5:0.5 D5:0.5 A4:0.5 F4:1 r:1 |" +
        "G4:0.5 Bb4:0.5 D5:0.5 Bb4:0.5 G5:1 r:1 | A4:0.5 C#5:0.5 E5:0.5 G5:0.5 A5:1 r:1";

    private const string ThereminTune =
        "r:4 | r:4 | r:4 | r:4 |" +
        "D5:2 C#5:1 C5:1 | B4:1 Bb4:1 A4:2 | F4:1 G4:1 A4:1 Bb4:1 | A4:3 r:1 |" +
        "G4:1.5 Bb4:0.5 D5:2 | F5:1.5 E5:0.5 D5:2 | Bb4:1 A4:1 G4:1 E4:1 | C#5:2 A4:1 r:1 |" +
        "D5:1 A4:1 F4:1 D4:1 | G4:1 Bb4:1 D5:1 G5:1 | F5:2 E5:2 | C#5:1 E5:1 A4:1.5 r:0.5";

    // Chord tones the harpsichord walks through on the eighths of every bar.
    private static readonly int[] ArpeggioSteps = [0, 1, 2, 3, 2, 1, 2, 1];

    public static float[] Create()
    {
        int rate = GameSounds.SampleRate;
        double samplesPerBeat = rate * 60 / BeatsPerMinute;
        int loopLength = (int)(Bars * TuneNotation.BeatsPerBar * samplesPerBeat);
        int busLength = loopLength + (int)(TailSeconds * rate);
        var random = new GameRandom(0x5C_AB_0001);
        Chord[] halfBars = ParseHarmony();
        GameRandom bassRandom = random.Fork(), harpsichordRandom = random.Fork(), drumRandom = random.Fork(), xylophoneRandom = random.Fork();

        // The parts are independent, so they are played at once, each into its own bus, and
        // summed in a fixed order so the result does not depend on which finished first.
        Action<float[]>[] parts =
        [
            bus => AddBass(bus, halfBars, samplesPerBeat, rate, bassRandom),
            bus => AddHarpsichord(bus, halfBars, samplesPerBeat, rate, harpsichordRandom),
            bus => AddOrgan(bus, halfBars, samplesPerBeat, rate),
            bus =>
            {
                AddDrums(bus, samplesPerBeat, rate, drumRandom);
                AddXylophone(bus, samplesPerBeat, rate, xylophoneRandom);
            },
            bus => Theremin.Add(bus, TuneNotation.Parse(ThereminTune), samplesPerBeat, 0.14, rate),
        ];
        var folded = new float[parts.Length][];
        Parallel.For(0, parts.Length, p =>
        {
            var bus = new float[busLength];
            parts[p](bus);
            folded[p] = LoopSeam.FoldTail(bus, loopLength);
        });

        float[] tune = folded[^1];
        // A dotted-eighth echo on the tune, the old sci-fi trick.
        LoopSeam.AddEffectCircular(tune, new FeedbackEcho(rate, (int)(0.75 * samplesPerBeat), 0.35, 3000), rate, 3, 0.35);
        var loop = new float[loopLength];
        foreach (float[] part in folded)
        {
            for (int i = 0; i < loopLength; i++) loop[i] += part[i];
        }
        LoopSeam.AddEffectCircular(loop, new Reverb(0.8, 0.72, 0.4), rate, 2, 0.18);
        ClipMastering.FinishLoop(loop, 0.8);
        return loop;
    }

    private static Chord[] ParseHarmony()
    {
        var chords = Harmony.Split([' ', '|'], StringSplitOptions.RemoveEmptyEntries).Select(Chord.Parse).ToArray();
        if (chords.Length != Bars * 2) throw new FormatException($"The harmony has {chords.Length} half-bars, not {Bars * 2}.");
        return chords;
    }

    private static Chord ChordAtBeat(Chord[] halfBars, int beat) =>
        halfBars[(beat / (TuneNotation.BeatsPerBar / 2)) % halfBars.Length];

    // Root and fifth on the beats, and on the fourth beat a step from below into the next chord
    // when it changes: an oom-pah walk.
    private static void AddBass(float[] bus, Chord[] halfBars, double samplesPerBeat, int rate, GameRandom random)
    {
        int beats = Bars * TuneNotation.BeatsPerBar;
        // Roots sit from D2 up to C#3, low enough to be felt, high enough for small speakers.
        const int lowestRoot = 38;
        for (int beat = 0; beat < beats; beat++)
        {
            Chord chord = ChordAtBeat(halfBars, beat);
            Chord next = ChordAtBeat(halfBars, beat + 1);
            int root = chord.RootFrom(lowestRoot);
            // The chord's own fifth, so a diminished chord gets its flattened one.
            int fifth = Nearest(root, root + chord.Intervals[2]);
            int pitch = (beat % TuneNotation.BeatsPerBar) switch
            {
                1 => fifth,
                3 when next.RootClass != chord.RootClass => next.RootFrom(lowestRoot) - 1,
                3 => fifth,
                _ => root,
            };
            int start = (int)(beat * samplesPerBeat);
            double accent = beat % 2 == 0 ? 1 : 0.8;
            double hertz = ScoreNote.Hertz(pitch);
            PluckedString.Add(bus, start, (int)(0.6 * samplesPerBeat), hertz, 0.55 * accent, 900, 1.2, 0.2, rate, random);
            Thump.Add(bus, start, 0.14 * accent, hertz * 1.5, hertz, 0.01, 0.12, rate);
        }
    }

    // The lower or upper octave of the fifth, whichever lies nearer the root.
    private static int Nearest(int root, int fifth) => Math.Abs(fifth - 12 - root) < Math.Abs(fifth - root) ? fifth - 12 : fifth;

    private static void AddHarpsichord(float[] bus, Chord[] halfBars, double samplesPerBeat, int rate, GameRandom random)
    {
        int eighths = Bars * TuneNotation.BeatsPerBar * 2;
        for (int eighth = 0; eighth < eighths; eighth++)
        {
            Chord chord = ChordAtBeat(halfBars, eighth / 2);
            int[] tones = chord.TonesFrom(chord.RootFrom(57));
            int step = ArpeggioSteps[eighth % ArpeggioSteps.Length];
            int pitch = step < tones.Length ? tones[step] : tones[0] + 12;
            double accent = eighth % 2 == 0 ? 1 : 0.75;
            PluckedString.Add(bus, (int)(eighth * 0.5 * samplesPerBeat), (int)(0.45 * samplesPerBeat),
                ScoreNote.Hertz(pitch), 0.28 * accent, 7000, 0.9, 0.12, rate, random);
        }
    }

    // Held chords from bar nine on; a chord repeated across half-bars is held, not struck again.
    private static void AddOrgan(float[] bus, Chord[] halfBars, double samplesPerBeat, int rate)
    {
        const int firstHalfBar = 16;
        int halfBarSamples = (int)(2 * samplesPerBeat);
        int start = firstHalfBar;
        for (int half = firstHalfBar + 1; half <= halfBars.Length; half++)
        {
            if (half < halfBars.Length && halfBars[half].Name == halfBars[start].Name) continue;
            Chord chord = halfBars[start];
            int held = (half - start) * halfBarSamples - (int)(0.1 * samplesPerBeat);
            double[] hertz = chord.TonesFrom(chord.RootFrom(50)).Select(ScoreNote.Hertz).ToArray();
            Organ.AddChord(bus, start * halfBarSamples, held, hertz, 0.04, rate);
            start = half;
        }
    }

    private static void AddDrums(float[] bus, double samplesPerBeat, int rate, GameRandom random)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            double barBeat = bar * TuneNotation.BeatsPerBar;
            int At(double beat) => (int)Math.Round((barBeat + beat) * samplesPerBeat);
            Drums.Kick(bus, At(0), 0.35, rate);
            Drums.Kick(bus, At(2), 0.3, rate);
            if (bar % 4 == 3) Drums.Kick(bus, At(3.5), 0.22, rate);
            Drums.Snare(bus, At(1), 0.16, rate, random);
            if (bar == Bars - 1)
            {
                // A little roll on the last beat to say the tune is going round.
                for (int hit = 0; hit < 4; hit++) Drums.Snare(bus, At(3 + hit * 0.25), 0.07 + 0.03 * hit, rate, random);
            }
            else Drums.Snare(bus, At(3), 0.16, rate, random);
            for (int eighth = 0; eighth < 8; eighth++)
                Drums.HiHat(bus, At(eighth * 0.5), eighth % 2 == 1 ? 0.1 : 0.06, rate, random);
        }
    }

    private static void AddXylophone(float[] bus, double samplesPerBeat, int rate, GameRandom random)
    {
        foreach (ScoreNote note in TuneNotation.Parse(XylophoneIntro))
        {
            double hertz = ScoreNote.Hertz(note.Pitch);
            // Tuned bars: the first overtone is set to the twelfth, the next one is left wild.
            Mode[] bar = [new(hertz, 0.3, 1), new(hertz * 3, 0.08, 0.3), new(hertz * 6.3, 0.025, 0.12)];
            StruckBody.Strike(bus, (int)(note.StartBeat * samplesPerBeat), 0.12, bar, 0.001, 4000, 0.6, 0, rate, random);
        }
    }
}
