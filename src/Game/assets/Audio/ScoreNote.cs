namespace Oskerfell.Game.Assets.Audio;

/// <summary>One note of a part: when it starts and how long it lasts (beats) and its pitch (MIDI number, 60 is middle C).</summary>
internal readonly record struct ScoreNote(double StartBeat, double Beats, int Pitch)
{
    /// <summary>Equal-tempered frequency of a MIDI pitch, A4 (69) at 440 Hz.</summary>
    public static double Hertz(int pitch) => 440 * Math.Pow(2, (pitch - 69) / 12.0);
}
