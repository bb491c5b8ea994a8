using Oskerfell.Engine.Core;

namespace Oskerfell.Game.Assets.Audio;

/// <summary>
/// The three idle sounds of a standing pin: a long low growl, a wavering moan and a run of
/// guttural grunts. Each is one big-throated, creaking voice; they differ in pitch, shape and
/// rhythm so a lane of ten pins does not sound like one pin ten times.
/// </summary>
internal static class ZombieGroans
{
    /// <summary>"Uuurgh-aaah": starts closed, opens wide and sinks, 2 s.</summary>
    public static float[] Growl() => Render(new Utterance
    {
        Pitch = new Curve((0, 96), (0.6, 82), (1.6, 70), (2.0, 58)),
        Loudness = new Curve((0, 0), (0.18, 0.8), (0.7, 1.0), (1.5, 0.7), (2.0, 0)),
        Vowels = new VowelTrack((0, Vowel.Oo), (0.5, Vowel.Uh), (1.1, Vowel.Ah), (1.8, Vowel.Aw)),
        Breath = new Curve((0, 0.35), (0.5, 0.2), (1.7, 0.3), (2.0, 0.6)),
        ThroatScale = 0.82,
        FormantWidth = 110,
        BrightnessHertz = 3000,
        Chest = 0.1,
        Jitter = 0.02,
        Creak = 0.35,
        Rattle = 0.4,
        RattleHertz = 24,
    }, 2.0, 0.85, seed: 0x6A0A_0001);

    /// <summary>"Mmmwoooaaahhh": a higher wavering wail that hums in and out, 2.4 s.</summary>
    public static float[] Moan() => Render(new Utterance
    {
        Pitch = new Curve((0, 108), (0.8, 134), (1.6, 116), (2.4, 88)),
        Loudness = new Curve((0, 0), (0.3, 0.6), (1.0, 1.0), (1.9, 0.8), (2.4, 0)),
        Vowels = new VowelTrack((0, Vowel.Mm), (0.35, Vowel.Oo), (1.2, Vowel.Aw), (2.0, Vowel.Oo), (2.4, Vowel.Mm)),
        Breath = Curve.Constant(0.2),
        ThroatScale = 0.88,
        FormantWidth = 90,
        BrightnessHertz = 3200,
        Chest = 0.06,
        VibratoHertz = 4.5,
        VibratoDepth = 0.03,
        Jitter = 0.012,
        Creak = 0.15,
        Rattle = 0.2,
        RattleHertz = 7,
    }, 2.4, 0.55, seed: 0x6A0A_0002);

    /// <summary>"Hgh-uh-uhhh": three falling grunts, the last one drawn out, 1.4 s.</summary>
    public static float[] Grunts() => Render(new Utterance
    {
        Pitch = new Curve((0, 78), (0.3, 66), (0.42, 74), (0.7, 62), (0.8, 70), (1.4, 54)),
        Loudness = new Curve((0, 0), (0.06, 0.9), (0.25, 0.5), (0.32, 0.08), (0.42, 0.9), (0.6, 0.7),
            (0.7, 0.1), (0.8, 1.0), (1.15, 0.55), (1.4, 0)),
        Vowels = new VowelTrack((0, Vowel.Er), (0.3, Vowel.Uh), (0.45, Vowel.Er), (0.7, Vowel.Uh), (0.85, Vowel.Ah), (1.4, Vowel.Uh)),
        Breath = Curve.Constant(0.35),
        ThroatScale = 0.78,
        FormantWidth = 130,
        BrightnessHertz = 2800,
        Chest = 0.12,
        Jitter = 0.03,
        Creak = 0.55,
        Rattle = 0.5,
        RattleHertz = 32,
    }, 1.4, 0.85, seed: 0x6A0A_0003);

    // Peaks differ so the steady moan is no louder to the ear than the broken growls.
    private static float[] Render(Utterance utterance, double seconds, double peak, int seed)
    {
        int rate = GameSounds.SampleRate;
        var samples = new float[(int)(seconds * rate)];
        Voice.Render(utterance, samples, 0, 1, rate, new GameRandom(seed));
        ClipMastering.FinishOneShot(samples, rate, 0.01, 0.05, peak);
        return samples;
    }
}
