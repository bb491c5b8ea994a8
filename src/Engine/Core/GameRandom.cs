namespace Oskerfell.Engine.Core;

/// <summary>
/// The seeded generator of every random draw: the game's chance (skins, sway, groans, the built-in
/// player's aim), particles and synthesised sound. It is Knuth's subtractive generator, the one
/// <see cref="System.Random"/> runs for a given seed, written out here so that a seed gives the same
/// draws on every runtime version (the framework promises that for none) and the seeds of runs
/// recorded so far still repeat them.
/// </summary>
public sealed class GameRandom
{
    private const int StateLength = 56;
    private const int SeedMix = 161803398;

    private readonly int[] _state = new int[StateLength];
    private int _next;
    private int _nextLagged = 21;

    public GameRandom(int seed)
    {
        Seed = seed;
        var mixed = SeedMix - (seed == int.MinValue ? int.MaxValue : Math.Abs(seed));
        _state[StateLength - 1] = mixed;
        var previous = 1;
        var at = 0;
        for (var i = 1; i < StateLength - 1; i++)
        {
            at = (at + 21) % (StateLength - 1);
            _state[at] = previous;
            previous = mixed - previous;
            if (previous < 0) previous += int.MaxValue;
            mixed = _state[at];
        }
        for (var round = 0; round < 4; round++)
        {
            for (var i = 1; i < StateLength; i++)
            {
                _state[i] -= _state[1 + (i + 30) % (StateLength - 1)];
                if (_state[i] < 0) _state[i] += int.MaxValue;
            }
        }
    }

    public int Seed { get; }

    /// <summary>The host's generator, made with a fresh seed on first use when none was given.</summary>
    public static GameRandom Of(GameHost host) => host.GetOrAddService(static _ => new GameRandom(Random.Shared.Next()));

    /// <summary>Seeds the host's generator; every later draw follows from <paramref name="seed"/>.</summary>
    public static GameRandom Install(GameHost host, int seed)
    {
        var source = new GameRandom(seed);
        host.SetService(source);
        return source;
    }

    /// <summary>A whole number from 0 up to, not including, <paramref name="maxExclusive"/>.</summary>
    public int Range(int maxExclusive) => (int)(NextDouble() * maxExclusive);

    /// <summary>A number from 0 up to 1; rounding to single precision can reach 1 itself.</summary>
    public float Value() => (float)NextDouble();

    /// <summary>A number from <paramref name="min"/> up to <paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>A number from 0 up to, not including, 1, at double precision.</summary>
    public double NextDouble() => NextBits() * (1.0 / int.MaxValue);

    /// <summary>A number from <paramref name="min"/> up to, not including, <paramref name="max"/>.</summary>
    public double Range(double min, double max) => min + (max - min) * NextDouble();

    /// <summary>From -1 up to, not including, 1: white noise.</summary>
    public double Bipolar() => 2.0 * NextDouble() - 1.0;

    /// <summary>A generator for a sub-part (one voice, one hit), seeded by one draw of this one, so the sub-part's draws leave this sequence alone.</summary>
    public GameRandom Fork() => new(NextBits());

    /// <summary>A whole number from 0 up to, not including, <see cref="int.MaxValue"/>.</summary>
    private int NextBits()
    {
        if (++_next >= StateLength) _next = 1;
        if (++_nextLagged >= StateLength) _nextLagged = 1;
        var bits = _state[_next] - _state[_nextLagged];
        if (bits == int.MaxValue) bits--;
        if (bits < 0) bits += int.MaxValue;
        _state[_next] = bits;
        return bits;
    }
}
