namespace Oskerfell.Game.Assets.Audio;

/// <summary>
/// A second-order filter section (the usual audio-cookbook designs). State is kept in doubles so
/// low cut-offs at 44.1 kHz stay clean. Coefficients can be changed between samples without
/// clearing the state, which is how the formant sweeps move.
/// </summary>
internal struct Biquad
{
    private double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    public static Biquad LowPass(double sampleRate, double hertz, double q)
    {
        var filter = new Biquad();
        filter.SetLowPass(sampleRate, hertz, q);
        return filter;
    }

    public static Biquad HighPass(double sampleRate, double hertz, double q)
    {
        var filter = new Biquad();
        filter.SetHighPass(sampleRate, hertz, q);
        return filter;
    }

    public static Biquad BandPass(double sampleRate, double hertz, double q)
    {
        var filter = new Biquad();
        filter.SetBandPass(sampleRate, hertz, q);
        return filter;
    }

    public void SetLowPass(double sampleRate, double hertz, double q)
    {
        (double cos, double alpha) = Prewarp(sampleRate, hertz, q);
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighPass(double sampleRate, double hertz, double q)
    {
        (double cos, double alpha) = Prewarp(sampleRate, hertz, q);
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with unity gain at the centre, so a resonance's level does not depend on its width.</summary>
    public void SetBandPass(double sampleRate, double hertz, double q)
    {
        (double cos, double alpha) = Prewarp(sampleRate, hertz, q);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public double Process(double x)
    {
        double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }

    private static (double Cos, double Alpha) Prewarp(double sampleRate, double hertz, double q)
    {
        double limited = Math.Clamp(hertz, 1.0, sampleRate * 0.49);
        double omega = 2 * Math.PI * limited / sampleRate;
        return (Math.Cos(omega), Math.Sin(omega) / (2 * q));
    }

    private void Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
    }
}
