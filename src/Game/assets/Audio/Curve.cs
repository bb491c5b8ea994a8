namespace Oskerfell.Game.Assets.Audio;

/// <summary>
/// A value over time through breakpoints, eased between them so pitch glides and swells have no
/// corners. Holds its first value before the first point and its last after the end.
/// </summary>
internal sealed class Curve
{
    private readonly double[] _times;
    private readonly double[] _values;

    /// <param name="points">pairs of (seconds, value), in rising time order</param>
    public Curve(params (double Seconds, double Value)[] points)
    {
        if (points.Length == 0) throw new ArgumentException("A curve needs at least one point.", nameof(points));
        _times = new double[points.Length];
        _values = new double[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            if (i > 0 && points[i].Seconds < points[i - 1].Seconds)
                throw new ArgumentException("Curve points must be in time order.", nameof(points));
            _times[i] = points[i].Seconds;
            _values[i] = points[i].Value;
        }
    }

    public static Curve Constant(double value) => new((0, value));

    /// <summary>Time of the last breakpoint, in seconds.</summary>
    public double End => _times[^1];

    public double At(double seconds)
    {
        if (seconds <= _times[0]) return _values[0];
        for (int i = 1; i < _times.Length; i++)
        {
            if (seconds < _times[i])
            {
                double span = _times[i] - _times[i - 1];
                double t = (seconds - _times[i - 1]) / span;
                return _values[i - 1] + (_values[i] - _values[i - 1]) * Ease.InOut(t);
            }
        }
        return _values[^1];
    }
}
