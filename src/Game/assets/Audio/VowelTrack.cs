namespace Oskerfell.Game.Assets.Audio;

/// <summary>The mouth shape of a voice over time: vowels at given moments, eased between.</summary>
internal sealed class VowelTrack
{
    private readonly (double Seconds, Vowel Vowel)[] _points;

    /// <param name="points">pairs of (seconds, vowel), in rising time order</param>
    public VowelTrack(params (double Seconds, Vowel Vowel)[] points)
    {
        if (points.Length == 0) throw new ArgumentException("A vowel track needs at least one vowel.", nameof(points));
        _points = points;
    }

    public Vowel At(double seconds)
    {
        if (seconds <= _points[0].Seconds) return _points[0].Vowel;
        for (int i = 1; i < _points.Length; i++)
        {
            if (seconds < _points[i].Seconds)
            {
                double t = (seconds - _points[i - 1].Seconds) / (_points[i].Seconds - _points[i - 1].Seconds);
                return Vowel.Lerp(_points[i - 1].Vowel, _points[i].Vowel, Ease.InOut(t));
            }
        }
        return _points[^1].Vowel;
    }
}
