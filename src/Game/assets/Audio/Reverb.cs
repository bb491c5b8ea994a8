namespace Oskerfell.Game.Assets.Audio;

/// <summary>
/// A small room: four damped feedback combs in parallel, then two all-passes that smear their
/// echoes into a wash. Enough to put a crowd in a hall and the music in a room.
/// </summary>
internal sealed class Reverb : IAudioEffect
{
    // Mutually prime lengths at 44.1 kHz keep the echoes from lining up into a buzz.
    private const int Comb1 = 1116, Comb2 = 1188, Comb3 = 1277, Comb4 = 1356, AllPass1 = 556, AllPass2 = 441;

    private DelayLine _comb1, _comb2, _comb3, _comb4, _allPass1, _allPass2;
    private double _memory1, _memory2, _memory3, _memory4;
    private readonly double _feedback;
    private readonly double _damping;

    /// <param name="size">scales the room: 1 is a small hall, below 1 shorter</param>
    /// <param name="feedback">how long the tail lasts, below 1</param>
    /// <param name="damping">how much faster highs die than lows, 0 to 1</param>
    public Reverb(double size, double feedback, double damping)
    {
        _comb1 = new DelayLine(Comb1 * size);
        _comb2 = new DelayLine(Comb2 * size);
        _comb3 = new DelayLine(Comb3 * size);
        _comb4 = new DelayLine(Comb4 * size);
        _allPass1 = new DelayLine(AllPass1 * size);
        _allPass2 = new DelayLine(AllPass2 * size);
        _feedback = feedback;
        _damping = damping;
    }

    public double Process(double input)
    {
        double sum = Comb(ref _comb1, ref _memory1, input) + Comb(ref _comb2, ref _memory2, input)
            + Comb(ref _comb3, ref _memory3, input) + Comb(ref _comb4, ref _memory4, input);
        return AllPass(ref _allPass2, AllPass(ref _allPass1, sum * 0.25));
    }

    private double Comb(ref DelayLine line, ref double memory, double input)
    {
        double delayed = line.Oldest;
        memory = delayed * (1 - _damping) + memory * _damping;
        line.Push(input + memory * _feedback);
        return delayed;
    }

    private static double AllPass(ref DelayLine line, double input)
    {
        double delayed = line.Oldest;
        line.Push(input + delayed * 0.5);
        return delayed - input * 0.5;
    }

    private struct DelayLine(double length)
    {
        private readonly double[] _samples = new double[Math.Max(1, (int)length)];
        private int _head;

        public readonly double Oldest => _samples[_head];

        public void Push(double value)
        {
            _samples[_head] = value;
            _head = _head + 1 == _samples.Length ? 0 : _head + 1;
        }
    }
}
