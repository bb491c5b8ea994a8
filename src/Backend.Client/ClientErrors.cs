namespace Oskerfell.Backend.Client;

/// <summary>
/// The error codes the client itself answers with (under "error" → "client") when a request
/// never got an answer from the service.
/// </summary>
public static class ClientErrors
{
    public const string Key = "client";

    /// <summary>The client was not started (or already stopped) when the request was sent.</summary>
    public const string NotStarted = "NOT_STARTED";

    /// <summary>No answer arrived within the request time-out.</summary>
    public const string Timeout = "TIMEOUT";

    /// <summary>The connection dropped after the request went out; the service may or may not have acted on it.</summary>
    public const string ConnectionLost = "CONNECTION_LOST";

    /// <summary>The service refused the game's key and secret, so the request was never sent.</summary>
    public const string CredentialsRefused = "CREDENTIALS_REFUSED";

    /// <summary>The request was larger than the client may send.</summary>
    public const string RequestTooLarge = "REQUEST_TOO_LARGE";
}
