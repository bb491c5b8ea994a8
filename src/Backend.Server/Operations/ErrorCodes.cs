namespace Oskerfell.Backend.Server.Operations;

/// <summary>The codes that stand beside a field name in an answer's "error" object.</summary>
internal static class ErrorCodes
{
    public const string Required = "REQUIRED";
    public const string InvalidType = "INVALID_TYPE";
    public const string OutOfRange = "OUT_OF_RANGE";
    public const string TooLong = "TOO_LONG";
    public const string Invalid = "INVALID";
    public const string Unknown = "UNKNOWN";
    public const string NotPermitted = "NOT_PERMITTED";
    public const string NotSupported = "NOT_SUPPORTED";
    public const string NotSignedIn = "NOT_SIGNED_IN";
    public const string Taken = "TAKEN";
    public const string MalformedJson = "MALFORMED_JSON";
    public const string MessageTooLarge = "MESSAGE_TOO_LARGE";
    public const string RateLimited = "RATE_LIMITED";
    public const string Busy = "BUSY";
    public const string InternalError = "INTERNAL_ERROR";

    /// <summary>A store the answer needs is down or too slow; nothing was changed, and the same request may be sent again.</summary>
    public const string Unavailable = "UNAVAILABLE";
}
