using Oskerfell.Engine.Core;

namespace Oskerfell.Game.Lane;

/// <summary>
/// The lane's own chance: the pins' sway, skins and groans. Each game's lane is seeded once when it
/// opens, so what happens on it follows from that seed and the player's inputs alone, whatever the
/// menus or the built-in player drew before; a game record names the seed and is played again with it.
/// </summary>
public sealed class LaneRandom
{
    private LaneRandom(GameRandom draws) => Draws = draws;

    public GameRandom Draws { get; }

    /// <summary>The open lane's generator; outside a lane, the host's own.</summary>
    public static GameRandom Of(GameHost host) => host.GetService<LaneRandom>()?.Draws ?? GameRandom.Of(host);

    /// <summary>Seeds the lane that is opening; every draw on it follows from <paramref name="seed"/>.</summary>
    public static GameRandom Begin(GameHost host, int seed)
    {
        var lane = new LaneRandom(new GameRandom(seed));
        host.SetService(lane);
        return lane.Draws;
    }
}
