using System.Numerics;

namespace Oskerfell.Game.Records;

/// <summary>
/// One thing the player did, on the fixed step it took effect before.
/// </summary>
/// <param name="Step">Fixed steps the lane had run since it opened when the input came.</param>
/// <param name="Velocity">A launch's velocity in world metres a second (X across, Z down the lane).</param>
/// <param name="SpinRpm">A launch's side spin in revolutions a minute, positive hooking towards +X.</param>
/// <param name="Nudge">A nudge's sideways move in metres.</param>
public readonly record struct RecordedInput(long Step, RecordedInputKind Kind, Vector3 Velocity = default, float SpinRpm = 0, float Nudge = 0);
