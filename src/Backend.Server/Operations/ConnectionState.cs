namespace Oskerfell.Backend.Server.Operations;

/// <summary>Who a connection acts for, once its device has signed in.</summary>
internal sealed class ConnectionState
{
    public string? PlayerId { get; set; }

    public string? Country { get; set; }
}
