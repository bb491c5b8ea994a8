namespace Oskerfell.Game.Assets.Audio;

/// <summary>
/// The first three resonances of a vowel as an adult male voice makes it (hertz), with the
/// levels of the second and third relative to the first. Voices scale the frequencies for a
/// larger or smaller throat.
/// </summary>
internal readonly record struct Vowel(double F1, double F2, double F3, double Level2, double Level3)
{
    /// <summary>"ah" as in father.</summary>
    public static readonly Vowel Ah = new(730, 1090, 2440, 0.50, 0.25);

    /// <summary>"aw" as in law.</summary>
    public static readonly Vowel Aw = new(570, 840, 2410, 0.45, 0.15);

    /// <summary>"oo" as in boot.</summary>
    public static readonly Vowel Oo = new(300, 870, 2240, 0.30, 0.08);

    /// <summary>"uh" as in strut.</summary>
    public static readonly Vowel Uh = new(640, 1190, 2390, 0.45, 0.20);

    /// <summary>The neutral "er" of a relaxed throat.</summary>
    public static readonly Vowel Er = new(490, 1350, 1690, 0.45, 0.30);

    /// <summary>"eh" as in dress.</summary>
    public static readonly Vowel Eh = new(530, 1840, 2480, 0.40, 0.25);

    /// <summary>"ay" as in yeah's opening.</summary>
    public static readonly Vowel Ee = new(270, 2290, 3010, 0.25, 0.20);

    /// <summary>"a" as in cat.</summary>
    public static readonly Vowel Ae = new(660, 1720, 2410, 0.50, 0.25);

    /// <summary>A closed-mouth hum: one low resonance, the rest damped.</summary>
    public static readonly Vowel Mm = new(250, 1100, 2300, 0.08, 0.03);

    public static Vowel Lerp(Vowel from, Vowel to, double t) => new(
        from.F1 + (to.F1 - from.F1) * t,
        from.F2 + (to.F2 - from.F2) * t,
        from.F3 + (to.F3 - from.F3) * t,
        from.Level2 + (to.Level2 - from.Level2) * t,
        from.Level3 + (to.Level3 - from.Level3) * t);
}
