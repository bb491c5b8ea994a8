namespace Oskerfell.Game.Assets.Audio;

/// <summary>
/// A sawtooth with its step smoothed (polyBLEP) so a buzzy voice source does not alias into
/// hiss; the raw buzz that formant filters shape into vowels.
/// </summary>
internal struct PolyBlepSaw
{
    private double _phase;

    /// <summary>The phase that the next sample will be read at, in cycles (0 to 1).</summary>
    public readonly double Phase => _phase;

    /// <param name="cyclesPerSample">frequency divided by the sample rate</param>
    public double Next(double cyclesPerSample)
    {
        double value = 2 * _phase - 1 - Blep(_phase, cyclesPerSample);
        _phase += cyclesPerSample;
        if (_phase >= 1) _phase -= 1;
        return value;
    }

    private static double Blep(double phase, double step)
    {
        if (phase < step)
        {
            double t = phase / step;
            return t + t - t * t - 1;
        }
        if (phase > 1 - step)
        {
            double t = (phase - 1) / step;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
