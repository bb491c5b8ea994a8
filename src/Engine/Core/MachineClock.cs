namespace Oskerfell.Engine.Core;

/// <summary>
/// The machine's own clock, for what must keep pace with the world outside the game: a window's
/// real time, the network's patience and pauses, and the dates stamped on what the game writes down
/// (log lines, analytics, a file set aside). Nothing that moves a body, counts a pin or scores a
/// frame reads it: that is the host's <see cref="Clock"/>, which a headless run steps. The one place
/// the game reads the machine's clock itself.
/// </summary>
public static class MachineClock
{
#pragma warning disable RS0030 // the machine's clock, handed on from here
    public static TimeProvider Time { get; } = TimeProvider.System;
#pragma warning restore RS0030
}
