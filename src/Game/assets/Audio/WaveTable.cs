namespace Oskerfell.Game.Assets.Audio;

/// <summary>
/// One cycle of a waveform, read with linear interpolation: the organ and theremin tones are
/// sums of harmonics, and looking them up is far cheaper than summing sines per sample.
/// </summary>
internal sealed class WaveTable
{
    private const int Size = 4096;

    /// <summary>A plain sine, for tones and wobbles that would otherwise call Math.Sin every sample.</summary>
    public static readonly WaveTable Sine = new((1, 1.0));

    private readonly float[] _table = new float[Size + 1];

    /// <param name="harmonics">pairs of (harmonic number, level)</param>
    public WaveTable(params (int Harmonic, double Level)[] harmonics)
    {
        for (int i = 0; i <= Size; i++)
        {
            double phase = 2 * Math.PI * i / Size;
            double sum = 0;
            foreach ((int harmonic, double level) in harmonics) sum += level * Math.Sin(harmonic * phase);
            _table[i] = (float)sum;
        }
    }

    /// <param name="phase">position in the cycle, in cycles; any real value</param>
    public double Sample(double phase)
    {
        double position = (phase - Math.Floor(phase)) * Size;
        // A phase a hair below a whole cycle can round up to exactly the end of the table.
        if (position >= Size) position = 0;
        int index = (int)position;
        double fraction = position - index;
        return _table[index] + (_table[index + 1] - _table[index]) * fraction;
    }
}
