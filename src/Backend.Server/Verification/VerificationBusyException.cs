namespace Oskerfell.Backend.Server.Verification;

/// <summary>The verification queue is full: the submission was not taken and may be sent again.</summary>
public sealed class VerificationBusyException(string message) : Exception(message);
