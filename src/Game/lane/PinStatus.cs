namespace Oskerfell.Game.Lane;

/// <summary>Where a pin is in the machine's cycle.</summary>
public enum PinStatus
{
    /// <summary>On its spot, or being lowered onto it; counts while it passes the standing test.</summary>
    Standing = 0,

    /// <summary>Parked out of play above the deck after a tidy, gravity off.</summary>
    Hold = 1,

    /// <summary>Lifted above its spot by the machine, gravity off.</summary>
    Raised = 2,

    /// <summary>Knocked over and shown as the ragdoll.</summary>
    Fallen = 3,
}
