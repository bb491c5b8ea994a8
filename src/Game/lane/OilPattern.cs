namespace Oskerfell.Game.Lane;

/// <summary>
/// How the lane is dressed: oiled boards from the approach to <see cref="OiledLength"/> metres past the
/// foul line, where a ball skids, then dry boards to the pin deck, where it grips, hooks and rolls.
/// </summary>
public sealed class OilPattern
{
    /// <summary>The pattern the game's lane is dressed with.</summary>
    public static OilPattern Standard { get; } = new();

    /// <summary>Metres of oil from the foul line down the lane.</summary>
    public float OiledLength { get; init; } = 12f;

    /// <summary>Coefficient of friction between ball and boards on the oil: a conditioned lane's, about 0.04.</summary>
    public float OiledFriction { get; init; } = 0.04f;

    /// <summary>Coefficient of friction between ball and boards on the dry back end, about 0.2: the ball grips, hooks and rolls.</summary>
    public float DryFriction { get; init; } = 0.2f;

    /// <summary>The friction at <paramref name="z"/> metres down the lane (the approach counts as oiled).</summary>
    public float FrictionAt(float z) => z < OiledLength ? OiledFriction : DryFriction;
}
