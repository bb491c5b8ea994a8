namespace Oskerfell.Game.Online;

/// <summary>
/// Registered with the host while the game service is still being started (in a window that
/// happens after the first frame is shown), so the menus say the game is signing in, not that it is offline.
/// </summary>
public sealed class OnlineStartPending;
