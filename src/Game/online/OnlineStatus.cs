namespace Oskerfell.Game.Online;

/// <summary>Where the game stands with the game service, as the player is told it.</summary>
public enum OnlineStatus
{
    /// <summary>The game runs without online features.</summary>
    Offline,

    /// <summary>The first sign-in is under way.</summary>
    SigningIn,

    /// <summary>Sign-in failed because the service could not be reached; it keeps trying.</summary>
    Unreachable,

    /// <summary>The service refused the game's key and secret.</summary>
    SignInRefused,

    SignedIn,
}
