namespace Oskerfell.Game.Assets.Audio;

/// <summary>Repeats of the input, each quieter and darker than the last.</summary>
internal sealed class FeedbackEcho : IAudioEffect
{
    private readonly double[] _line;
    private readonly double _feedback;
    private OnePole _damping;
    private int _head;

    /// <param name="delaySamples">time between repeats</param>
    /// <param name="feedback">level of each repeat against the one before, below 1</param>
    /// <param name="dampingHertz">repeats lose what lies above this frequency</param>
    public FeedbackEcho(int sampleRate, int delaySamples, double feedback, double dampingHertz)
    {
        _line = new double[delaySamples];
        _feedback = feedback;
        _damping = new OnePole(sampleRate, dampingHertz);
    }

    public double Process(double input)
    {
        double delayed = _line[_head];
        _line[_head] = input + _damping.Process(delayed) * _feedback;
        _head = _head + 1 == _line.Length ? 0 : _head + 1;
        return delayed;
    }
}
