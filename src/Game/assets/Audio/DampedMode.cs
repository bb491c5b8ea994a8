namespace Oskerfell.Game.Assets.Audio;

/// <summary>
/// One ringing mode of a struck body: a sine that starts at zero and dies away exponentially,
/// computed by rotating a phasor so a bank of them costs a few multiplies per sample.
/// </summary>
internal struct DampedMode
{
    private readonly double _stepRe, _stepIm;
    private double _re, _im;

    /// <param name="hertz">frequency of the mode</param>
    /// <param name="decaySeconds">time for the mode to fall to 1/e of its level</param>
    /// <param name="amplitude">starting level</param>
    public DampedMode(double sampleRate, double hertz, double decaySeconds, double amplitude)
    {
        double radius = Math.Exp(-1.0 / (decaySeconds * sampleRate));
        double omega = 2 * Math.PI * hertz / sampleRate;
        _stepRe = radius * Math.Cos(omega);
        _stepIm = radius * Math.Sin(omega);
        _re = amplitude;
        _im = 0;
    }

    public double Next()
    {
        double value = _im;
        double re = _re * _stepRe - _im * _stepIm;
        _im = _re * _stepIm + _im * _stepRe;
        _re = re;
        return value;
    }
}
