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

    /// <summary>A display name in the board's own form for a player without one ("Zombie 0a2c").</summary>
    public const string Reserved = "RESERVED";

    /// <summary>A display name whose letters come from more than one script (a Cyrillic о among Latin letters).</summary>
    public const string MixedScripts = "MIXED_SCRIPTS";

    /// <summary>A display name with blank-looking or invisible characters, or with nothing visible at all.</summary>
    public const string InvisibleCharacters = "INVISIBLE_CHARACTERS";

    /// <summary>A display name with more than two combining marks on one letter.</summary>
    public const string TooManyMarks = "TOO_MANY_MARKS";

    /// <summary>A display name with a character the game's fonts do not draw (emoji, most scripts beyond Latin-1).</summary>
    public const string NotDrawable = "NOT_DRAWABLE";

    /// <summary>A row asked after that is not on its board: no ranked score, so no game to watch.</summary>
    public const string NotRanked = "NOT_RANKED";

    /// <summary>A ranked score whose game the service does not keep (filed before games were kept, or never played again).</summary>
    public const string NoRecord = "NO_RECORD";

    /// <summary>A store the answer needs is down or too slow; nothing was changed, and the same request may be sent again.</summary>
    public const string Unavailable = "UNAVAILABLE";
}
