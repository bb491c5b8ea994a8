using Oskerfell.Engine.Core;

namespace Oskerfell.Game.Assets.Audio;

/// <summary>
/// Renders a <see cref="Utterance"/>: a buzzing fold source and breath noise, shaped by moving
/// formants. Zombies and every member of the crowd are made by it.
/// </summary>
internal static class Voice
{
    // Pitch, vowel and loudness move at this many samples per step; loudness is ramped inside a step.
    private const int ControlBlock = 32;

    // Breath noise passes the narrow formants far more weakly than the buzz does; this evens them.
    private const double BreathGain = 2.5;

    // The folds' pulses fall away faster than a sawtooth's harmonics; above this they lose another 6 dB an octave.
    private const double FoldTiltHertz = 320;

    // The chest's boom lies below the lowest formant of any vowel.
    private const double ChestHertz = 220;

    // Scales the smoothed control-rate noise so its spread is about one unit.
    private const double WanderScale = 20;

    /// <summary>Adds the voice into <paramref name="target"/> from <paramref name="startSample"/> on; whatever falls past the end is dropped.</summary>
    public static void Render(Utterance utterance, float[] target, int startSample, double gain, int sampleRate, GameRandom random)
    {
        int length = (int)(utterance.Loudness.End * sampleRate);
        var buzz = new PolyBlepSaw();
        var tilt = new OnePole(sampleRate, FoldTiltHertz);
        var formants = new FormantFilter();
        bool muffled = utterance.BrightnessHertz.HasValue;
        var muffle = Biquad.LowPass(sampleRate, utterance.BrightnessHertz ?? sampleRate / 2.0, 0.7071);
        var chest = Biquad.LowPass(sampleRate, ChestHertz, 0.7071);
        var wander = new OnePole(sampleRate / (double)ControlBlock, 3);
        double vibratoPhase = random.NextDouble();
        double rattlePhase = random.NextDouble();
        bool weakPulse = false;
        double previousPhase = 0;
        double level = LevelAt(utterance, 0, rattlePhase);

        for (int block = 0; block < length; block += ControlBlock)
        {
            double seconds = block / (double)sampleRate;
            double jitter = wander.Process(random.Bipolar()) * utterance.Jitter * WanderScale;
            double vibrato = utterance.VibratoDepth * Math.Sin(2 * Math.PI * (utterance.VibratoHertz * seconds + vibratoPhase));
            double step = utterance.Pitch.At(seconds) * (1 + vibrato + jitter) / sampleRate;
            formants.Tune(sampleRate, utterance.Vowels.At(seconds), utterance.ThroatScale, utterance.FormantWidth);
            double breath = Math.Clamp(utterance.Breath.At(seconds), 0, 1);
            double nextLevel = LevelAt(utterance, (block + ControlBlock) / (double)sampleRate, rattlePhase);
            int blockEnd = Math.Min(block + ControlBlock, length);

            for (int n = block; n < blockEnd; n++)
            {
                int index = startSample + n;
                double pulse = buzz.Next(step);
                if (buzz.Phase < previousPhase) weakPulse = !weakPulse;
                previousPhase = buzz.Phase;
                if (weakPulse) pulse *= 1 - utterance.Creak;
                double fold = tilt.Process(pulse);
                double source = fold * (1 - breath) + random.Bipolar() * breath * BreathGain;
                double shaped = formants.Process(source);
                if (utterance.Chest > 0) shaped += chest.Process(fold) * utterance.Chest;
                if (muffled) shaped = muffle.Process(shaped);

                double ramp = level + (nextLevel - level) * (n - block) / ControlBlock;
                if ((uint)index < (uint)target.Length) target[index] += (float)(shaped * ramp * gain);
            }
            level = nextLevel;
        }
    }

    private static double LevelAt(Utterance utterance, double seconds, double rattlePhase)
    {
        double rattle = 1 - utterance.Rattle * (0.5 + 0.5 * Math.Sin(2 * Math.PI * (utterance.RattleHertz * seconds + rattlePhase)));
        return utterance.Loudness.At(seconds) * rattle;
    }
}
