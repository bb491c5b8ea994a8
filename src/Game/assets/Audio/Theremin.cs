namespace Oskerfell.Game.Assets.Audio;

/// <summary>
/// The wobbly, gliding tone of every old monster film: one continuous voice that slides from
/// note to note, with a vibrato that grows the longer a note is held.
/// </summary>
internal static class Theremin
{
    private static readonly WaveTable Tone = new((1, 1.0), (2, 0.12), (3, 0.07));
    private const double GlideSeconds = 0.045;
    private const double SwellSeconds = 0.04;
    private const double FadeSeconds = 0.09;

    /// <summary>Plays a one-voice part; every note is slid into from the pitch of the one before.</summary>
    public static void Add(float[] target, IReadOnlyList<ScoreNote> notes, double samplesPerBeat, double level, int rate)
    {
        if (notes.Count == 0) return;
        int end = (int)((notes[^1].StartBeat + notes[^1].Beats) * samplesPerBeat) + (int)(FadeSeconds * 8 * rate);
        var glide = new OnePole(rate, 1 / (2 * Math.PI * GlideSeconds), ScoreNote.Hertz(notes[0].Pitch));
        double swell = 1 - Math.Exp(-1 / (SwellSeconds * rate));
        double fade = 1 - Math.Exp(-1 / (FadeSeconds * rate));
        double phase = 0, gate = 0;
        int current = -1;
        double[] pitches = notes.Select(note => ScoreNote.Hertz(note.Pitch)).ToArray();
        int start = (int)(notes[0].StartBeat * samplesPerBeat);

        for (int index = start; index < end && index < target.Length; index++)
        {
            double beat = index / samplesPerBeat;
            while (current + 1 < notes.Count && beat >= notes[current + 1].StartBeat) current++;
            ScoreNote note = notes[current];
            bool sounding = beat < note.StartBeat + note.Beats;
            double heldSeconds = (beat - note.StartBeat) * samplesPerBeat / rate;

            double hertz = glide.Process(pitches[current]);
            double depth = 0.014 * Math.Min(1, heldSeconds / 0.35);
            double vibrato = 1 + depth * WaveTable.Sine.Sample(5.6 * heldSeconds);
            phase += hertz * vibrato / rate;
            gate += sounding ? (1 - gate) * swell : -gate * fade;
            target[index] += (float)(Tone.Sample(phase) * gate * level);
        }
    }
}
