namespace Oskerfell.Game.Assets.Audio;

/// <summary>
/// A one-pole low-pass: the cheap gentle slope used for spectral tilt, excitation colour and
/// smoothing control values so they never step.
/// </summary>
internal struct OnePole
{
    private double _coefficient;
    private double _state;

    public OnePole(double sampleRate, double hertz, double initial = 0)
    {
        _coefficient = 0;
        _state = initial;
        SetCutoff(sampleRate, hertz);
    }

    public void SetCutoff(double sampleRate, double hertz) =>
        _coefficient = 1 - Math.Exp(-2 * Math.PI * hertz / sampleRate);

    public double Process(double x) => _state += _coefficient * (x - _state);
}
