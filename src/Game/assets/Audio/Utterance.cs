namespace Oskerfell.Game.Assets.Audio;

/// <summary>
/// Everything that makes one vocal sound: how its pitch, loudness and mouth shape move, how
/// breathy and rough it is, and how big the throat that makes it. The voice lasts until the
/// loudness curve's last point.
/// </summary>
internal sealed class Utterance
{
    /// <summary>Fundamental over time, hertz.</summary>
    public required Curve Pitch { get; init; }

    /// <summary>Level over time, 0 to 1; should end at 0.</summary>
    public required Curve Loudness { get; init; }

    public required VowelTrack Vowels { get; init; }

    /// <summary>Share of breath noise against the buzz of the vocal folds over time, 0 (all buzz) to 1 (a whisper).</summary>
    public Curve Breath { get; init; } = Curve.Constant(0.1);

    /// <summary>Multiplies every resonance: below 1 a bigger throat.</summary>
    public double ThroatScale { get; init; } = 1;

    /// <summary>Bandwidth of the lowest resonance, hertz; wider is duller and more diffuse.</summary>
    public double FormantWidth { get; init; } = 90;

    /// <summary>Level of the low harmonics let straight through under the formants, 0 to 1: the boom of a big chest.</summary>
    public double Chest { get; init; }

    /// <summary>Everything above this is rolled off, hertz: lower for a muffled, dead throat; none leaves the formants' own slope.</summary>
    public double? BrightnessHertz { get; init; }

    public double VibratoHertz { get; init; } = 5;

    /// <summary>Vibrato depth as a fraction of the pitch.</summary>
    public double VibratoDepth { get; init; }

    /// <summary>Slow random pitch wander as a fraction of the pitch: the unsteadiness of a real throat.</summary>
    public double Jitter { get; init; } = 0.01;

    /// <summary>How much every other vocal-fold pulse is weakened, 0 to 1: the creak of vocal fry.</summary>
    public double Creak { get; init; }

    /// <summary>Rate of the throat's rattle, hertz.</summary>
    public double RattleHertz { get; init; } = 28;

    /// <summary>Depth of the rattle, 0 to 1.</summary>
    public double Rattle { get; init; }
}
