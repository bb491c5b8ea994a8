namespace Oskerfell.Game.Assets.Audio;

/// <summary>
/// Three resonators in parallel that turn a buzz or a hiss into a vowel. Retuning keeps the
/// filters' state, so a vowel can glide smoothly while the voice sounds.
/// </summary>
internal struct FormantFilter
{
    private Biquad _first, _second, _third;
    private double _level2, _level3;

    /// <param name="sampleRate">samples per second</param>
    /// <param name="vowel">the mouth shape</param>
    /// <param name="throatScale">multiplies every resonance: below 1 a bigger throat, above 1 a smaller one</param>
    /// <param name="widthHertz">bandwidth of the lowest resonance; the upper ones are made wider in proportion</param>
    public void Tune(double sampleRate, Vowel vowel, double throatScale, double widthHertz)
    {
        double f1 = vowel.F1 * throatScale, f2 = vowel.F2 * throatScale, f3 = vowel.F3 * throatScale;
        _first.SetBandPass(sampleRate, f1, f1 / widthHertz);
        _second.SetBandPass(sampleRate, f2, f2 / (widthHertz * 1.3));
        _third.SetBandPass(sampleRate, f3, f3 / (widthHertz * 1.8));
        _level2 = vowel.Level2;
        _level3 = vowel.Level3;
    }

    public double Process(double x) =>
        _first.Process(x) + _level2 * _second.Process(x) + _level3 * _third.Process(x);
}
