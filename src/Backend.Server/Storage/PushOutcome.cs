namespace Oskerfell.Backend.Server.Storage;

/// <summary>What happened to a push registration change.</summary>
public enum PushOutcome
{
    /// <summary>Done (or already so: registering the same token twice, removing one already gone).</summary>
    Done,

    /// <summary>The token was never issued by this service's relay.</summary>
    UnknownToken,

    /// <summary>The token or registration belongs to another player; nothing was changed.</summary>
    OtherPlayer,
}
