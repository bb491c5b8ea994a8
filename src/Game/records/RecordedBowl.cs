namespace Oskerfell.Game.Records;

/// <summary>One bowl as the lane counted it: when, how many pins, and the fingerprint of every moving body then.</summary>
/// <param name="Step">Fixed steps since the lane opened when the count came.</param>
/// <param name="Pins">Pins the bowl knocked down.</param>
/// <param name="WorldHash">The physics world's fingerprint at the count (see the physics world's state hash).</param>
public readonly record struct RecordedBowl(long Step, int Pins, ulong WorldHash);
