using Oskerfell.Engine.Core;

namespace Oskerfell.Game.Lane;

/// <summary>
/// The one source of chance in a running game (skins, sway phases, idle groans, the built-in player's
/// aim), so a seed given on the command line repeats a whole run draw for draw.
/// </summary>
public sealed class GameRandom
{
    private readonly Random _random;

    private GameRandom(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; }

    /// <summary>The host's source, made with a fresh seed on first use when none was given.</summary>
    public static GameRandom Of(GameHost host) => host.GetOrAddService(static _ => new GameRandom(Random.Shared.Next()));

    /// <summary>Seeds the host's source; every later draw follows from <paramref name="seed"/>.</summary>
    public static GameRandom Install(GameHost host, int seed)
    {
        var source = new GameRandom(seed);
        host.SetService(source);
        return source;
    }

    /// <summary>A whole number from 0 up to, not including, <paramref name="maxExclusive"/>.</summary>
    public int Range(int maxExclusive) => _random.Next(maxExclusive);

    /// <summary>A number from 0 up to, not including, 1.</summary>
    public float Value() => _random.NextSingle();

    /// <summary>A number from <paramref name="min"/> up to <paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + (max - min) * _random.NextSingle();
}
