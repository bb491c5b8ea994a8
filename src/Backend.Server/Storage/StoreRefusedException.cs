namespace Oskerfell.Backend.Server.Storage;

/// <summary>The store answered but will not serve this service as configured; its message says what to change.</summary>
public sealed class StoreRefusedException : Exception
{
    public StoreRefusedException(string message, Exception cause)
        : base(message, cause)
    {
    }
}
