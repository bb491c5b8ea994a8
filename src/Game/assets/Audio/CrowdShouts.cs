/*
 * Turns a CrowdPerson and a length into an Utterance, the recipe of pitch, loudness, vowels and
 * breath that CrowdReactions hands to Voice.Render; no samples are made here. Pitches are
 * multiples of the person's base pitch, nudged at random in the voiced calls. Breakpoints mix
 * fixed times, for the attack, with fractions of the length, and Curve throws if they run
 * backwards, so each call has a shortest usable length. The draws come from the caller's
 * generator, so changing how many a call makes alters the rest of the clip.
 */
using Oskerfell.Engine.Core;

namespace Oskerfell.Game.Assets.Audio;

/// <summary>
/// The calls one spectator makes, shaped to that person's voice. Each is timed from its own
/// start; breathiness is high because shouted voices in a crowd are mostly air.
/// </summary>
internal static class CrowdShouts
{
    /// <summary>"Yeah!": a bright rise that opens and falls away.</summary>
    public static Utterance Yeah(CrowdPerson person, double seconds, GameRandom random)
    {
        // Drawn per call, so the same person shouting twice lands on slightly different pitches.
        double p = person.BasePitch * random.Range(0.95, 1.05);
        // The pitch point at 0.15 s must not pass the one at 60% of the length, so seconds must be
        // at least 0.25. With p at 120 the pitch runs 156, 192, 168 and ends on 120.
        return new Utterance
        {
            Pitch = new Curve((0, p * 1.3), (0.15, p * 1.6), (seconds * 0.6, p * 1.4), (seconds, p * 1.0)),
            Loudness = new Curve((0, 0), (0.06, 1), (seconds * 0.5, 0.8), (seconds, 0)),
            Vowels = new VowelTrack((0, Vowel.Ee), (0.08, Vowel.Eh), (0.2, Vowel.Ae), (seconds * 0.6, Vowel.Ah)),
            Breath = Curve.Constant(random.Range(0.35, 0.55)),
            ThroatScale = person.ThroatScale,
            FormantWidth = 120,
            Jitter = 0.03,
            VibratoDepth = 0.01,
        };
    }

    /// <summary>"Woo!": a rounded hoot that climbs.</summary>
    public static Utterance Woo(CrowdPerson person, double seconds, GameRandom random)
    {
        double p = person.BasePitch * random.Range(0.95, 1.05);
        // The pitch peaks an octave above p at 30% of the length, then eases back: with p at 250
        // it goes 375, 500, 400. Listing Oo twice holds the vowel until 80%, so only the tail
        // relaxes to Uh.
        return new Utterance
        {
            Pitch = new Curve((0, p * 1.5), (seconds * 0.3, p * 2.0), (seconds, p * 1.6)),
            Loudness = new Curve((0, 0), (0.1, 1), (seconds * 0.7, 0.8), (seconds, 0)),
            Vowels = new VowelTrack((0, Vowel.Oo), (seconds * 0.8, Vowel.Oo), (seconds, Vowel.Uh)),
            Breath = Curve.Constant(random.Range(0.3, 0.5)),
            ThroatScale = person.ThroatScale,
            FormantWidth = 110,
            Jitter = 0.025,
            VibratoDepth = 0.015,
            VibratoHertz = 6,
        };
    }

    /// <summary>"Hey!": short and clipped.</summary>
    public static Utterance Hey(CrowdPerson person, double seconds, GameRandom random)
    {
        double p = person.BasePitch * random.Range(0.95, 1.05);
        // With only two pitch points the call just sinks from 1.5 to 1.3 times p. The fixed 0.04 s
        // attack keeps it sharp even at the shortest 0.35 s the cheer asks for.
        return new Utterance
        {
            Pitch = new Curve((0, p * 1.5), (seconds, p * 1.3)),
            Loudness = new Curve((0, 0), (0.04, 1), (seconds * 0.6, 0.7), (seconds, 0)),
            Vowels = new VowelTrack((0, Vowel.Eh), (seconds * 0.6, Vowel.Ee)),
            Breath = Curve.Constant(random.Range(0.35, 0.55)),
            ThroatScale = person.ThroatScale,
            FormantWidth = 120,
            Jitter = 0.03,
        };
    }

    /// <summary>"Ooooh!": the rising and falling hoot of a crowd impressed.</summary>
    public static Utterance Ooh(CrowdPerson person, double seconds, GameRandom random)
    {
        double p = person.BasePitch * random.Range(0.93, 1.07);
        // Each person opens the mouth 20 to 60% of the way from Oo to Aw, so the many voices in
        // the ooh don't share one identical vowel.
        Vowel widest = Vowel.Lerp(Vowel.Oo, Vowel.Aw, random.Range(0.2, 0.6));
        // Pitch and loudness both peak at 45% of the length and the vowel is widest at 50%, so the
        // three swell together; a 2 s call peaks at 0.9 s.
        return new Utterance
        {
            Pitch = new Curve((0, p * 1.1), (seconds * 0.45, p * 1.45), (seconds, p * 0.95)),
            Loudness = new Curve((0, 0), (seconds * 0.2, 0.6), (seconds * 0.45, 1), (seconds * 0.8, 0.4), (seconds, 0)),
            Vowels = new VowelTrack((0, Vowel.Oo), (seconds * 0.5, widest), (seconds, Vowel.Oo)),
            Breath = Curve.Constant(random.Range(0.35, 0.55)),
            ThroatScale = person.ThroatScale,
            FormantWidth = 100,
            Jitter = 0.02,
            VibratoDepth = 0.012,
        };
    }

    /// <summary>"Hhah!": the sharp intake of breath of someone startled; all air, no voice.</summary>
    public static Utterance Gasp(CrowdPerson person, double seconds, GameRandom random) => new()
    {
        Pitch = Curve.Constant(person.BasePitch),
        Loudness = new Curve((0, 0), (0.05, 1), (seconds * 0.6, 0.25), (seconds, 0)),
        Vowels = new VowelTrack((0, Vowel.Ah), (seconds, Vowel.Aw)),
        Breath = Curve.Constant(random.Range(0.92, 1.0)),
        ThroatScale = person.ThroatScale,
        FormantWidth = 160,
    };

    /// <summary>"Whoa!": an astonished call that swoops up and down.</summary>
    public static Utterance Whoa(CrowdPerson person, double seconds, GameRandom random)
    {
        double p = person.BasePitch * random.Range(0.93, 1.07);
        // Pitch and loudness share their peak at 35% of the length. The loudness point at 0.08 s
        // must come before it, so seconds has to be about 0.23 or more; the crowd's gasp asks for
        // at least 1.0.
        return new Utterance
        {
            Pitch = new Curve((0, p * 1.2), (seconds * 0.35, p * 1.6), (seconds, p * 1.05)),
            Loudness = new Curve((0, 0), (0.08, 0.8), (seconds * 0.35, 1), (seconds, 0)),
            Vowels = new VowelTrack((0, Vowel.Oo), (0.12, Vowel.Aw), (seconds * 0.4, Vowel.Ah), (seconds, Vowel.Aw)),
            Breath = Curve.Constant(random.Range(0.35, 0.55)),
            ThroatScale = person.ThroatScale,
            FormantWidth = 110,
            Jitter = 0.025,
            VibratoDepth = 0.01,
        };
    }

    /// <summary>"Ha-ha-ha-ha": a laugh of short syllables, each a little lower and softer.</summary>
    public static Utterance Laugh(CrowdPerson person, int syllables, GameRandom random)
    {
        double p = person.BasePitch * random.Range(1.3, 1.6);
        // Seconds per syllable: 4.5 to 6 syllables a second give beats of about 0.22 down to 0.17
        // s.
        double beat = 1 / random.Range(4.5, 6);
        var loudness = new List<(double, double)> { (0, 0) };
        // Unlike loudness, this list starts empty, so zero syllables would make the Curve
        // constructor throw; before the first point the curve holds that point's pitch.
        var pitch = new List<(double, double)>();
        for (int s = 0; s < syllables; s++)
        {
            double start = s * beat;
            // Peaks go 1, 0.88, 0.76 and so on. The value turns negative from the tenth syllable,
            // so the count has to stay below that.
            double strength = 1 - 0.12 * s;
            loudness.Add((start + beat * 0.25, strength));
            // The dip stops at 0.05 instead of zero, so the syllables stay joined as one laugh.
            // Peaks at 25% and dips at 75% of each beat keep the points in time order.
            loudness.Add((start + beat * 0.75, 0.05));
            // One pitch point per syllable, each lower by 4% of p: with p at 200 they are 200,
            // 192, 184.
            pitch.Add((start + beat * 0.3, p * (1 - 0.04 * s)));
        }
        // Closes the laugh after the last dip. Four syllables with a 0.2 s beat dip last at 0.75 s
        // and reach silence at 0.85 s.
        loudness.Add((syllables * beat + 0.05, 0));
        return new Utterance
        {
            Pitch = new Curve(pitch.ToArray()),
            Loudness = new Curve(loudness.ToArray()),
            Vowels = new VowelTrack((0, Vowel.Ah)),
            Breath = Curve.Constant(random.Range(0.4, 0.6)),
            ThroatScale = person.ThroatScale,
            FormantWidth = 120,
            Jitter = 0.03,
        };
    }
}
