/*
 * Builds four crowd clips along one path: Start gives an empty buffer and a generator with a fixed
 * seed, AddCall or Voice.Render mixes in one spectator at a time, and MuffleVoices filters the
 * voices in place. Claps, roar and, in the cheer, whistles then go on top, and Finish adds the
 * echo and masters the result. The random choices come from that one generator in code order, so
 * adding, removing or moving a draw changes what follows it in the clip. The class keeps no state
 * of its own, so GameSounds can make the clips on separate threads.
 */
using Oskerfell.Engine.Core;

namespace Oskerfell.Game.Assets.Audio;

/// <summary>
/// The crowd's four answers to a strike or a spare. Each is dozens of spectators, every one a
/// voice of their own with its own timing and pitch, over the roar of the hall and in its echo.
/// </summary>
internal static class CrowdReactions
{
    private delegate Utterance Call(CrowdPerson person, double seconds, GameRandom random);

    /// <summary>A roaring cheer of yeahs, woos and heys with whistles and clapping, 3.6 s.</summary>
    public static float[] Cheer()
    {
        // The length has to agree with the sample count GameSounds lists for this clip: 3.6 s at
        // 44100 is 158760.
        var (samples, random, rate) = Start(3.6, 0x0C0D_0001);
        for (int i = 0; i < 34; i++)
        {
            var person = CrowdPerson.Draw(random);
            bool lateJoiner = random.NextDouble() < 0.2;
            // About one in five joins late, by 1.6 s at most; with the longest call of 2.0 s that
            // voice ends right at the clip's 3.6 s.
            double start = lateJoiner ? random.Range(0.9, 1.6) : random.Range(0.02, 0.35);
            double pick = random.NextDouble();
            // One draw splits the crowd: 45% shout yeah, 35% woo (0.45 to 0.8) and the remaining
            // 20% hey.
            if (pick < 0.45) AddCall(samples, CrowdShouts.Yeah, person, start, random.Range(0.9, 2.0), random.Range(0.5, 1), random);
            else if (pick < 0.8) AddCall(samples, CrowdShouts.Woo, person, start, random.Range(0.9, 1.8), random.Range(0.5, 1), random);
            else
            {
                AddCall(samples, CrowdShouts.Hey, person, start, random.Range(0.35, 0.6), random.Range(0.6, 1), random);
                // The same person calls again at least 0.7 s after the first hey began; that one
                // lasts 0.6 s at most, so the two don't overlap.
                AddCall(samples, CrowdShouts.Hey, person, start + random.Range(0.7, 0.9), random.Range(0.35, 0.6), random.Range(0.5, 0.9), random);
            }
        }
        MuffleVoices(samples, rate);
        // Whistles, claps and roar must follow the muffling, which filters the whole buffer and
        // would dull them too.
        Whistle.Add(samples, (int)(0.25 * rate), new Curve((0, 1500), (0.2, 2700), (0.5, 2600), (0.75, 1700)),
            new Curve((0, 0), (0.05, 1), (0.5, 0.8), (0.75, 0)), 0.05, rate, random);
        Whistle.Add(samples, (int)(1.1 * rate), new Curve((0, 2200), (0.3, 3000), (0.9, 2900)),
            new Curve((0, 0), (0.05, 1), (0.8, 0.7), (0.9, 0)), 0.04, rate, random);
        Clapping.Add(samples, 22, 0.4, 3.3, 0.25, rate, random);
        // The roar reaches zero at 3.4 s, leaving the last 0.2 s for the echo.
        AddRoar(samples, new Curve((0, 0), (0.15, 1), (1.2, 0.8), (2.6, 0.35), (3.4, 0)), 0.5, rate, random);
        return Finish(samples, rate);
    }

    /// <summary>Warm applause with a few woos over it, 3.4 s.</summary>
    public static float[] Applause()
    {
        var (samples, random, rate) = Start(3.4, 0x0C0D_0002);
        for (int i = 0; i < 7; i++)
        {
            var person = CrowdPerson.Draw(random);
            Call call = i < 5 ? CrowdShouts.Woo : CrowdShouts.Yeah;
            AddCall(samples, call, person, random.Range(0.15, 0.9), random.Range(0.8, 1.4), random.Range(0.2, 0.4), random);
        }
        MuffleVoices(samples, rate);
        Clapping.Add(samples, 50, 0.0, 3.2, 0.3, rate, random);
        AddRoar(samples, new Curve((0, 0), (0.2, 0.5), (2.4, 0.3), (3.2, 0)), 0.12, rate, random);
        return Finish(samples, rate);
    }

    /// <summary>A long impressed "ooooh" that swells and falls, then a patter of claps, 3.0 s.</summary>
    public static float[] Ooh()
    {
        var (samples, random, rate) = Start(3.0, 0x0C0D_0003);
        for (int i = 0; i < 30; i++)
        {
            var person = CrowdPerson.Draw(random);
            // Starts lie within 0.25 s and each voice is loudest at 45% of its length, so the
            // peaks fall between about 0.7 and 1.3 s and merge into one swell.
            AddCall(samples, CrowdShouts.Ooh, person, random.Range(0, 0.25), random.Range(1.6, 2.3), random.Range(0.5, 1), random);
        }
        MuffleVoices(samples, rate);
        Clapping.Add(samples, 12, 1.4, 2.9, 0.18, rate, random);
        AddRoar(samples, new Curve((0, 0), (0.5, 0.5), (1.2, 0.6), (2.6, 0)), 0.2, rate, random);
        return Finish(samples, rate);
    }

    /// <summary>A startled gasp, then "whoa!", laughter and clapping, 3.2 s.</summary>
    public static float[] Gasp()
    {
        var (samples, random, rate) = Start(3.2, 0x0C0D_0004);
        for (int i = 0; i < 26; i++)
        {
            var person = CrowdPerson.Draw(random);
            // The gasps are over by 0.38 s (0.06 + 0.32), just after the first whoas can begin at
            // 0.35 s.
            AddCall(samples, CrowdShouts.Gasp, person, random.Range(0, 0.06), random.Range(0.22, 0.32), random.Range(0.3, 0.55), random);
        }
        for (int i = 0; i < 24; i++)
        {
            var person = CrowdPerson.Draw(random);
            AddCall(samples, CrowdShouts.Whoa, person, random.Range(0.35, 0.6), random.Range(1.0, 1.7), random.Range(0.5, 1), random);
        }
        for (int i = 0; i < 6; i++)
        {
            var person = CrowdPerson.Draw(random);
            // A laugh takes a syllable count and sets its own length from it, so it doesn't fit
            // the Call delegate and is rendered here directly.
            var laugh = CrowdShouts.Laugh(person, 4 + random.Range(3), random);
            Voice.Render(laugh, samples, (int)(random.Range(0.9, 1.5) * rate), random.Range(0.4, 0.7), rate, random.Fork());
        }
        MuffleVoices(samples, rate);
        Clapping.Add(samples, 18, 0.9, 3.0, 0.22, rate, random);
        // The roar follows the story: a jump with the gasp, a dip to 0.2 at 0.3 s, then a second
        // rise under the whoas.
        AddRoar(samples, new Curve((0, 0), (0.05, 0.6), (0.3, 0.2), (0.5, 0.8), (1.6, 0.5), (3.0, 0)), 0.35, rate, random);
        return Finish(samples, rate);
    }

    private static (float[] Samples, GameRandom Random, int Rate) Start(double seconds, int seed)
    {
        int rate = GameSounds.SampleRate;
        return (new float[(int)(seconds * rate)], new GameRandom(seed), rate);
    }

    /// <summary>
    /// Builds the utterance first, then renders it with a forked generator, so the numbers used in
    /// rendering don't come out of the sequence that picks the next spectator.
    /// </summary>
    private static void AddCall(float[] samples, Call call, CrowdPerson person, double startSeconds, double seconds, double level, GameRandom random)
    {
        Utterance utterance = call(person, seconds, random);
        Voice.Render(utterance, samples, (int)(startSeconds * GameSounds.SampleRate), level, GameSounds.SampleRate, random.Fork());
    }

    // Shouts across a hall lose their top; done once over all the voices rather than per voice.
    private static void MuffleVoices(float[] samples, int rate)
    {
        var muffle = Biquad.LowPass(rate, 5000, 0.7071);
        for (int n = 0; n < samples.Length; n++) samples[n] = (float)muffle.Process(samples[n]);
    }

    // The murmur of everyone else in the hall: broad noise in the voice band.
    private static void AddRoar(float[] samples, Curve loudness, double level, int rate, GameRandom random)
    {
        var lower = Biquad.BandPass(rate, 600, 0.7);
        var upper = Biquad.BandPass(rate, 1700, 0.9);
        for (int n = 0; n < samples.Length; n++)
        {
            double noise = random.Bipolar();
            // The cast matters: whole-number division would move the loudness curve only once a
            // second. At 1.2 s in the cheer the gain is 0.8 * 0.5 = 0.4.
            samples[n] += (float)((lower.Process(noise) + 0.5 * upper.Process(noise)) * loudness.At(n / (double)rate) * level);
        }
    }

    private static float[] Finish(float[] samples, int rate)
    {
        // The echo is mixed into the same buffer and can't outlast it, so it has to come before
        // mastering, whose 0.25 s fade closes the tail. Mastering also rescales the peak to 0.88,
        // which makes the levels used above matter only relative to each other.
        Effects.AddWet(samples, new Reverb(1.0, 0.8, 0.35), 0.35);
        ClipMastering.FinishOneShot(samples, rate, 0.005, 0.25, 0.88);
        return samples;
    }
}
